/*
 * Checks that the race bike templates are complete and agree with the default configuration
 * documents. Spawn creates a bike from its registered template, and the tests run once for each
 * bike id. One test compares the tuning stored on the template, and the values the bike actually
 * uses, with the parsed document; the other inspects the object's tag, wheels, markers and model.
 * No frames are stepped, so what is read is the state right after creation.
 */
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Content;
using Throttlevale.Game.Data;
using Throttlevale.Game.Tests.Data;
using Throttlevale.Game.Vehicle;
using Throttlevale.Graphics;

namespace Throttlevale.Game.Tests.Vehicle;

public sealed class BikeTemplateTests : GameDataTest
{
    /// <summary>
    /// Templates must be registered before Spawn loads one. Ids does not depend on this, because
    /// the test data is read before an instance of the class exists.
    /// </summary>
    public BikeTemplateTests() => BikeTemplates.Register();

    public static TheoryData<string> Ids => new(BikeTemplates.Bikes.Select(b => b.Id));

    /// <summary>
    /// The bikes hang at height 100, clear of any ground. The results are asserted non-null only
    /// for the compiler, so a missing component shows up as a failure where it is first used.
    /// </summary>
    private static (GameObject go, BikeController bike, BikeTemplateTuning tuning) Spawn(string id)
    {
        GameObject go = EngineObject.Instantiate(Resources.LoadTemplate(id)!, new System.Numerics.Vector3(0f, 100f, 0f), System.Numerics.Quaternion.Identity);
        return (go, go.GetComponent<BikeController>()!, go.GetComponent<BikeTemplateTuning>()!);
    }

    [Theory]
    [MemberData(nameof(Ids))]
    public void Template_tuning_agrees_with_the_bikes_default_document(string id)
    {
        var (_, bike, tuning) = Spawn(id);
        // The document is found by the bike's id, so template and document must share the same
        // name.
        BikeData doc = FieldJson.FromJson<BikeData>(DefaultConfigPathConst.LoadConfig("DefaultConfigs/BikeConfigs/" + id))!;
        EngineConfig e = tuning.engineConfig.Model;
        BikeEngineData de = doc.bikeEngineConfig!;
        // The fields are compared as one tuple in matching order, so a value added on one side
        // needs its partner at the same place on the other.
        Assert.Equal((de.maxMotorTorque, de.maxRPM, de.minRPM, de.cutOffRPM, de.targetCutOffRPM, de.rpmToNextGear, de.rpmToPrevGearDiff),
            (e.MaxMotorTorque, e.MaxRPM, e.MinRPM, e.CutOffRPM, e.TargetCutOffRPM, e.RPMToNextGear, e.RPMToPrevGearDiff));
        GearboxConfig g = tuning.gearboxConfig.Model;
        BikeGearboxData dg = doc.bikeGearboxConfig!;
        // The ratios are compared element by element, so their order matters as well as their
        // values.
        Assert.Equal(dg.gearsRatio, g.GearsRatio);
        Assert.Equal((dg.mainRatio, dg.reversGearRatio, dg.changeUpGearTime, dg.hasRGear), (g.MainRatio, g.ReversGearRatio, g.ChangeUpGearTime, g.HasRGear));
        Assert.Equal(doc.bikeSteerConfig!.maxSteerAngle, tuning.steerConfig.Model.MaxSteerAngle);
        Assert.Equal(doc.bikeConfig!.maxSqrGForceForCrash, tuning.bikeConfig.Model.MaxSqrGForceForCrash);
        // The records in force offline are the assets' values.
        Assert.Equal((e.MaxMotorTorque, e.MaxRPM, g.MainRatio), (bike.Engine.MaxMotorTorque, bike.Engine.MaxRPM, bike.Gearbox.MainRatio));
        // Gears are numbered from -1 for reverse up to the top forward gear, which is two entries
        // more than the forward ratios: five ratios make seven.
        Assert.Equal(g.GearsRatio.Length + 2, bike.AllGearsRatio.Length);
        // Nitro raises the top by "max_rpm_multiplier" (1.2): the torque curve still gives drive there.
        AnimationCurve curve = e.MotorTorqueFromRpmCurve;
        // The curve's input is in thousands of rpm. The peak is searched from 0 to 9.9 in steps of
        // 0.1, and a MaxRPM of 7000, for example, would then be tested at 8.4.
        float peak = Enumerable.Range(0, 100).Max(i => curve.Evaluate(i * 0.1f));
        Assert.True(curve.Evaluate(e.MaxRPM * 1.2f / 1000f) > 0.8f * peak);
    }

    [Theory]
    [MemberData(nameof(Ids))]
    public void Template_is_a_tagged_race_bike_with_its_markers(string id)
    {
        var (go, bike, _) = Spawn(id);
        Assert.Equal(BikeTemplates.PlayerTag, go.Tag);
        Assert.Equal(id, bike.VehicleName);
        Assert.True(bike.StartEngineInAwake);
        Assert.True(bike.Wheels[0].IsSteeringWheel && bike.Wheels[1].DriveWheel && bike.Wheels[1].HandBrakeWheel);
        Assert.NotNull(bike.COM);
        Assert.NotNull(bike.FrontComPosition);
        Assert.NotNull(bike.RearComPosition);
        Assert.NotNull(bike.Handlebar);
        Assert.NotNull(bike.FrontFork);
        Assert.NotNull(bike.RearFork);
        Assert.NotNull(bike.fireworks);

        // Inactive children are included, and Single throws if a name is missing or used twice.
        Transform Find(string name) =>
            go.GetComponentsInChildren<Transform>(true).Single(t => t.GameObject.Name == name);
        // The result is dropped on purpose: the lookup itself is the check that each marker exists
        // exactly once.
        foreach (string name in BikeTemplates.MarkerNames) Find(name);
        // The grips must be direct children of the handlebar so that they turn with it.
        Assert.Same(bike.Handlebar, Find(BikeTemplates.RightGrip).Parent);
        Assert.Same(bike.Handlebar, Find(BikeTemplates.LeftGrip).Parent);
        Assert.True(Find(BikeTemplates.RightGrip).LocalPosition.X > 0f, "right is +X");
        // Forward is +Z, so the head light belongs in front of its parent's origin and the brake
        // light behind it.
        Assert.True(Find(BikeTemplates.HeadLight).LocalPosition.Z > 0f && Find(BikeTemplates.BrakeLight).LocalPosition.Z < 0f);
        Assert.True(Find(BikeTemplates.RightIndicator).LocalPosition.X > 0f && Find(BikeTemplates.LeftIndicator).LocalPosition.X < 0f);
        Assert.True(go.GetComponentsInChildren<MeshRenderer>(true).Length > 15, "a model of parts");
    }
}
