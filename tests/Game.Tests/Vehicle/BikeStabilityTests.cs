using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Content;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Tests.Data;
using Throttlevale.Game.Vehicle;
using Throttlevale.Graphics;
using Throttlevale.Input;

namespace Throttlevale.Game.Tests.Vehicle;

public sealed class BikeStabilityTests : GameDataTest
{
    private readonly ScriptedInput _keys = new();

    public BikeStabilityTests()
    {
        Host.FrameSeconds = 0.02;
        CrashSafeZone.IsInSafeZone = false;
        InputSystem.Install(_keys);
        Screen.SetHeadlessSize(1280, 720);
        BikeTemplates.Register();
        TestRoadScene.Register();
    }

    public static TheoryData<string> Ids => new(BikeTemplates.Bikes.Select(b => b.Id));

    [Theory]
    [MemberData(nameof(Ids))]
    public void Diag(string id)
    {
        TestRoadScene.BikeName = id;
        SceneLoadOperation load = Host.LoadScene(TestRoadScene.Name);
        Assert.True(Host.RunUntil(() => load.IsDone, 5));
        Host.Step();
        BikeController bike = Assert.Single(EngineObject.FindObjectsByType<BikeController>());
        Host.Step(50);
        var sb = new System.Text.StringBuilder();
        _keys.Press(Key.W);
        for (int i = 0; i < 3000; i++)
        {
            Host.Step();
            if (i % 25 == 0)
            {
                Transform t = bike.Transform;
                sb.AppendLine($"{i * 0.02f:0.0}s x {t.Position.X:0.0} z {t.Position.Z:0.000} lean {BikeRig.Lean(bike):0.00} fwdZ {t.Forward.Z:0.0000} H {bike.HorizontalControl:0.0000} va {bike.VelocityAngle:0.000} steer {bike.CurrentSteerAngle:0.000} g {bike.CurrentGear} rpm {bike.EngineRPM:0} v {bike.CurrentSpeed:0.0} crash {bike.IsCrash} wy {bike.RB.AngularVelocity.Y:0.0000}");
            }
            if (bike.IsCrash) break;
        }
        File.WriteAllText("/tmp/diag/" + id + ".txt", sb.ToString());
    }

    [Theory]
    [InlineData("bike_2", 0f)]
    [InlineData("bike_2", 90f)]
    public void Diag2(string id, float yaw)
    {
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<Throttlevale.Physics.BoxCollider>().Size = new Vector3(9000f, 1f, 9000f);
        GameObject go = EngineObject.Instantiate(Resources.LoadTemplate(id)!, new Vector3(0f, 0.7f, 0f), Mathx.Euler(0f, yaw, 0f));
        BikeController bike = go.GetComponent<BikeController>()!;
        TestDriver driver = go.AddComponent<TestDriver>();
        bike.CarControl = driver;
        Host.Step(50);
        driver.Acceleration = 1f;
        var sb = new System.Text.StringBuilder();
        Quaternion inv = Quaternion.Inverse(Mathx.Euler(0f, yaw, 0f));
        for (int i = 0; i < 400; i++)
        {
            Host.Step();
            Transform t = bike.Transform;
            Vector3 lw = t.InverseTransformDirection(bike.RB.AngularVelocity);
            Vector3 lp = Vector3.Transform(t.Position, inv);
            sb.AppendLine($"{i} side {lp.X:0.0000} lean {BikeRig.Lean(bike):0.000} w {lw.X:0.0000} {lw.Y:0.0000} {lw.Z:0.0000} va {bike.VelocityAngle:0.000} steer {bike.CurrentSteerAngle:0.000} v {bike.CurrentSpeed:0.0} ss {bike.FrontWheel.SidewaysSlipNormalized:0.000} {bike.RearWheel.SidewaysSlipNormalized:0.000} load {bike.FrontWheel.SuspensionForce:0} {bike.RearWheel.SuspensionForce:0}");
        }
        File.WriteAllText($"/tmp/diag/flat_{id}_{yaw}.txt", sb.ToString());
    }
}
