using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Tests.Analytics;
using Throttlevale.Game.Tests.Boot;
using Throttlevale.UI;

namespace Throttlevale.Game.Tests.Garage;

/// <summary>A booted garage with its first home open and its carousel glide over; the analytics recorded from the boot.</summary>
public abstract class BootedHome : BootedGarage
{
    protected RecordedAnalytics Analytics = null!;

    protected void BootHome()
    {
        Boot();
        Assert.True(Host.RunUntil(() => GarageMainMenuMediator.BikesPrewarmed || Find<MainMenuMediator>() is not null, 10),
            "a home opens and settles");
        Host.Step(2);
        // The boot installs the real analytics; record from here on.
        Analytics = RecordedAnalytics.Install();
    }

    /// <summary>Boots only until the condition holds (the fixture's boot runs on past the garage set-up).</summary>
    protected void BootUntil(Func<bool> condition)
    {
        Host.FrameSeconds = 0.02;
        try
        {
            GameEntry.Register();
            Host.LoadScene(Content.MainScene.Name);
            Assert.True(Host.RunUntil(condition, 20), "the boot reaches the condition");
        }
        finally
        {
            Log.Enabled = true;
        }
        Game = Throttlevale.Game.Race.GameController.Instance;
        Dispatcher = ((MainContextInput)MainContextView.Instance!.Context!).Dispatcher!;
    }

    protected static T? Find<T>() where T : Component => EngineObject.FindFirstObjectByType<T>(includeInactive: true);

    protected GarageBikesHolderView Holder => Game.BikesGarageModel.GarageBikesHolderView!;

    protected Transform Carousel => Holder.BikesSelectorHolder!.Transform;

    protected Transform Turntable => Holder.CurrentBikeHolder!.Transform;

    /// <summary>A stand-in for a screen another part of the game opens, so leaving towards it logs nothing.</summary>
    protected static void StandIn(string canvas)
    {
        string path = UIScreenShowCommand.TemplatePath + canvas;
        if (Resources.Exists(path)) return;
        Resources.RegisterTemplate(path, () => Widgets.Canvas(canvas, 0).GameObject);
    }

    protected static float YawOf(Transform t) => GarageBikeMath.Yaw(t.Rotation);

    protected static Vector3 X(float x) => new(x, 0f, 0f);
}
