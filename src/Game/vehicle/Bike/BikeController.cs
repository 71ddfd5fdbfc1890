using Throttlevale.Engine;

namespace Throttlevale.Game.Vehicle;

/// <summary>The race motorbike.</summary>
public class BikeController : CarController
{
    /// <summary>The bike record: lean, crash and reverse tuning.</summary>
    [Serializable]
    public class BikeConfig
    {
        public bool UseMinSpeed;
        public float MinSpeed = 1f;
        public float CrashMaxTiltAngle = 25f;
        public AnimationCurve SpeedRollAngle = new(new Keyframe(0f, 0f), new Keyframe(50f, 40f));
        public AnimationCurve RollAngualrLimit = new(new Keyframe(0f, 0f), new Keyframe(45f, 3f));
        public float WheelOffsetInMaxRoll = 0.1f;
        public float MaxHeightDiffWheelsForChangeCom = 1f;
        public float MaxPitchAngularInAir = 2f;
        public float MaxYawAngularInAir = 2f;
        public float MaxReverseSpeedForCrash = 5f;
        public float MaxSqrGForceForCrash = 100f;
        public float TargetReverseSpeed = 3f;

        /// <summary>Copies every field; curves by reference.</summary>
        public void Initialize(BikeConfig other)
        {
            UseMinSpeed = other.UseMinSpeed;
            MinSpeed = other.MinSpeed;
            CrashMaxTiltAngle = other.CrashMaxTiltAngle;
            SpeedRollAngle = other.SpeedRollAngle;
            RollAngualrLimit = other.RollAngualrLimit;
            WheelOffsetInMaxRoll = other.WheelOffsetInMaxRoll;
            MaxHeightDiffWheelsForChangeCom = other.MaxHeightDiffWheelsForChangeCom;
            MaxPitchAngularInAir = other.MaxPitchAngularInAir;
            MaxYawAngularInAir = other.MaxYawAngularInAir;
            MaxReverseSpeedForCrash = other.MaxReverseSpeedForCrash;
            MaxSqrGForceForCrash = other.MaxSqrGForceForCrash;
            TargetReverseSpeed = other.TargetReverseSpeed;
        }
    }
}
