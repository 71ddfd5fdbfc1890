/*
 * Tests the nitro boost from the remote configuration to the HUD button, through its ready, active
 * and cooldown states. Start must come first: it loads the remote values, wires the player and
 * dispatcher, builds the button and lets a scene container create the controller. Bike needs that
 * container and can follow, and CountdownComplete then makes the nitro usable. Click and the
 * scripted key act on it while Host moves time forward. Outcomes are read from the controller's
 * state, the bike's MaxRPM, the button parts named by Shown, the recorded effect calls and the
 * events kept in _sent.
 */
using System.Numerics;
using System.Reflection;
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Content;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Tests.Analytics;
using Throttlevale.Game.Tests.Data;
using Throttlevale.Game.Tests.Vehicle;
using Throttlevale.Game.Vehicle;
using Throttlevale.Graphics;
using Throttlevale.Input;
using Throttlevale.Services;
using Throttlevale.UI;

namespace Throttlevale.Game.Tests.Nitro;

public sealed class NitroTests : GameDataTest
{
    /// <summary>
    /// The tests' numbers rest on these: a 2 second boost, a 3 second cooldown, MaxRPM times 1.5
    /// and a recharge for 50 coins.
    /// </summary>
    private const string Document = """{ "duration": 2, "cooldown": 3, "max_rpm_multiplier": 1.5, "price": 50 }""";
    private const float Frame = 1f / 60f;

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the dispatcher, player,
    /// recorder and event list start fresh each time.
    /// </summary>
    private readonly EventDispatcher<EventGlobal> _dispatcher = new();
    private readonly List<(EventGlobal Event, object? Data)> _sent = [];
    private readonly ScriptedInput _input = new();
    private readonly PlayerModel _player = new() { Main = true };
    private readonly Recorder _recorder = new();
    private DiContainer? _container;
    private NitroButtonView _view = null!;

    /// <summary>An effect handler that counts its calls.</summary>
    private sealed class Recorder : INitroEffectHandler
    {
        public int Begins, Ends;
        public float Power = -1f;
        public void Begin() => Begins++;
        public void SetPower(float power) => Power = power;
        public void SetProgress(float progress) { }
        public void End() => Ends++;
    }

    /// <summary>Binds the recorder ahead of the nitro installer.</summary>
    private sealed class RecorderInstaller : ComponentInstaller
    {
        public Recorder? Recorder;
        public override void InstallBindings() => Container.Bind<INitroEffectHandler>().FromInstance(Recorder!);
    }

    /// <summary>
    /// The document is spliced in as raw JSON, so a caller may pass an object or a quoted string
    /// that holds broken text. The flag is spelled out because C# would format it as "True", which
    /// JSON does not accept.
    /// </summary>
    private static string Remote(bool enabled = true, int monetization = 0, string document = Document) =>
        $$"""{ "is_nitro_enabled": {{(enabled ? "true" : "false")}}, "is_nitro_monetization_state": {{monetization}}, "nitro_config": {{document}} }""";

    /// <summary>Remote values, a main player with this balance, the HUD button and the race scene's nitro container.</summary>
    private INitroController Start(string remote, int balance = 0)
    {
        // The file must exist before the remote configuration starts, as the container built
        // further down takes the nitro settings from it.
        WriteFile(RemoteConfigService.RemoteFileName, remote);
        StartRemoteConfig();
        InputSystem.Install(_input);
        Screen.SetHeadlessSize(1280, 720);
        _player.TotalCoins = balance;
        var players = new PlayersHolderModel();
        players.Players.Add(_player);
        // The players holder is the one argument given; the null ones mean that code reached from
        // these tests must get by without the rest.
        GameController.Instance.Construct(null!, null!, null!, null!, null!, null!, null!, null!, null!, null!, players, null!, null!);
        GameController.Instance.SetDispatcherAndExecutor(_dispatcher, null!);
        // Records the purchase event and then runs its command on the spot. A store event sent by
        // that command therefore lands in _sent after the purchase.
        _dispatcher.AddListener(EventGlobal.E_BuyNitroRecharge, evt =>
        {
            _sent.Add((evt.Type, evt.Data));
            new BuyNitroRechargeCommand { dispatcher = _dispatcher, eventData = evt }.Execute();
        });
        _dispatcher.AddListener(EventGlobal.E_Store, evt => _sent.Add((evt.Type, evt.Data)));

        _view = NitroButtonTemplate.Build(Widgets.Canvas("HUD", 0, new Vector2(1280f, 720f)));
        var contextObject = new GameObject("SceneContext");
        // The object is kept inactive while its installers are added. Activating it builds the
        // container, so a recorder or asset installer added later would not take part, and
        // Container is read after that point.
        contextObject.SetActive(false);
        SceneContext context = contextObject.AddComponent<SceneContext>();
        contextObject.AddComponent<RecorderInstaller>().Recorder = _recorder;
        context.AssetInstallers.Add(NitroSettingsAsset.Installer());
        contextObject.SetActive(true);
        DiContainer container = context.Container!;
        _container = container;
        // The container lives until the engine resets, when DisposeContainer releases it.
        EngineRuntime.Resetting += DisposeContainer;
        Host.Step();
        return container.Resolve<INitroController>();
    }

    private void DisposeContainer()
    {
        // Unsubscribes first because the event is static: a handler left behind would run again on
        // later resets and keep this finished test in memory.
        EngineRuntime.Resetting -= DisposeContainer;
        _container?.Dispose();
    }

    /// <summary>A bike on a floor whose booster the race set-up binds into the nitro's container.</summary>
    private BikeController Bike(float maxRpm)
    {
        BikeRig.Floor();
        (BikeController bike, _) = BikeRig.Bike(new Vector3(0f, 0.4f, 0f));
        // Uses the container made by Start, so calling this before Start fails.
        _container!.InjectGameObject(bike.GameObject);
        bike.SetPlayerView(null!, new InGameSceneModel());
        // Set last, so the value the tests compare with is the one in force when a boost begins.
        bike.Engine.MaxRPM = maxRpm;
        return bike;
    }

    /// <summary>
    /// C# lets an event be raised just by its own class, so the delegate is read by reflection from
    /// the private static field of the same name. With no subscriber the field is null and nothing
    /// happens; a wrong name throws.
    /// </summary>
    private static void RaiseStatic(Type type, string eventName)
    {
        var handler = (Action?)type.GetField(eventName, BindingFlags.Static | BindingFlags.NonPublic)!.GetValue(null);
        handler?.Invoke();
    }

    /// <summary>
    /// Stands for the end of the start countdown, before which the button is hidden and the key
    /// does nothing. The step lets the change reach the button.
    /// </summary>
    private void CountdownComplete()
    {
        RaiseStatic(typeof(StartGameTimerView), nameof(StartGameTimerView.OnStartGameTimerComplete));
        Host.Step();
    }

    private void Click()
    {
        _view._button!.Press();
        Host.Step();
    }

    /// <summary>
    /// Lists the parts switched on, in this fixed order, such as "button active glow". It reads
    /// each part's own flag, so an empty text means that the parts inside the button are off as
    /// well, not merely hidden with it.
    /// </summary>
    private string Shown() => string.Join(" ", new (string Name, GameObject? Part)[]
    {
        ("button", _view.GameObject), ("ready", _view._readyImage!.GameObject), ("active", _view._activeImage!.GameObject),
        ("glow", _view._glowImage!.GameObject), ("cooldown", _view._cooldownImage!.GameObject), ("price", _view._rechargeRoot),
    }.Where(p => p.Part!.ActiveSelf).Select(p => p.Name));

    [Fact]
    public void A_boost_and_its_cooldown_last_the_config_durations_raise_max_rpm_and_restore_it_exactly()
    {
        INitroController nitro = Start(Remote());
        // An uneven value compared exactly at the end. Dividing the boosted figure back by 1.5
        // could miss it by a rounding error, whereas putting back the remembered value cannot.
        const float rpm = 7333.37f;
        BikeController bike = Bike(rpm);
        var changes = new List<(NitroState State, double At)>();
        nitro.State.ValueChanged += s => changes.Add((s, Host.Elapsed));
        RecordedAnalytics analytics = RecordedAnalytics.Install();

        Assert.Equal("", Shown());
        CountdownComplete();
        Assert.Equal(("button ready", _view._iconImage!.Color, true), (Shown(), _view._iconColor, _view._animator!.GetBool("IsReady")));

        Click();
        Assert.Equal((NitroState.Active, "button active glow", _view._iconDisabledColor, false),
            (nitro.State.Value, Shown(), _view._iconImage.Color, _view._animator.GetBool("IsReady")));
        Assert.Contains("action_nitro_activated", analytics.Names);

        // One second into a two second boost, so the fill stands near one half. The same holds
        // below for 1.5 of the 3 cooldown seconds.
        Host.RunSeconds(1.0);
        Assert.Equal(rpm * 1.5f, bike.Engine.MaxRPM);
        Assert.InRange(_view._activeImage!.FillAmount, 0.45f, 0.55f);

        Assert.True(Host.RunUntil(() => nitro.State.Value == NitroState.Cooldown, 5));
        Assert.Equal(rpm, bike.Engine.MaxRPM);
        Assert.Equal("button cooldown", Shown());
        Host.RunSeconds(1.5);
        Assert.InRange(_view._cooldownImage!.FillAmount, 0.45f, 0.55f);

        Assert.True(Host.RunUntil(() => nitro.State.Value == NitroState.Ready, 5));
        Assert.Equal("button ready", Shown());
        Assert.Equal([NitroState.Active, NitroState.Cooldown, NitroState.Ready], changes.Select(c => c.State));
        // States change on frame boundaries, so each duration may be off by up to two frames,
        // about 0.033 seconds.
        Assert.InRange(changes[1].At - changes[0].At, 2.0 - 2 * Frame, 2.0 + 2 * Frame);
        Assert.InRange(changes[2].At - changes[1].At, 3.0 - 2 * Frame, 3.0 + 2 * Frame);
        Assert.Equal((1, 1, rpm), (_recorder.Begins, _recorder.Ends, bike.Engine.MaxRPM));
    }

    [Fact]
    public void Two_activations_in_one_frame_start_one_boost_and_the_desktop_nitro_key_fires_the_button()
    {
        INitroController nitro = Start(Remote());
        // Pressed before the countdown is over, where it must do nothing. It is then released for
        // a step, so that the later press counts as a new one.
        _input.Press(Key.E);
        Host.Step();
        _input.ReleaseAll();
        Host.Step();
        Assert.Equal(NitroState.Ready, nitro.State.Value);

        CountdownComplete();
        _input.Press(Key.E);
        Host.Step();
        Assert.Equal(NitroState.Active, nitro.State.Value);
        _input.ReleaseAll();
        Host.Step();
        // Runs through the rest of the boost and the whole cooldown, because the next part needs a
        // ready nitro.
        Host.RunUntil(() => nitro.State.Value == NitroState.Cooldown, 5);
        Host.RunUntil(() => nitro.State.Value == NitroState.Ready, 5);

        _view._button!.Press();
        // Button and direct call fall into the same frame. Begins ends at 2: one boost from the
        // key earlier and one from this pair.
        nitro.Activate();
        Host.Step();

        Assert.Equal((NitroState.Active, 2), (nitro.State.Value, _recorder.Begins));
    }

    [Fact]
    public void A_restart_during_a_boost_ends_it_and_hides_the_button_until_the_countdown_completes()
    {
        INitroController nitro = Start(Remote());
        const float rpm = 6100.7f;
        BikeController bike = Bike(rpm);
        CountdownComplete();
        Click();
        Host.RunSeconds(0.5);
        Assert.NotEqual(rpm, bike.Engine.MaxRPM);

        GameController.RaiseGameRestart();
        Host.Step();
        // The restart skips the cooldown and goes straight to Ready, puts MaxRPM back and ends the
        // effect once.
        Assert.Equal((NitroState.Ready, rpm, 1, ""), (nitro.State.Value, bike.Engine.MaxRPM, _recorder.Ends, Shown()));

        CountdownComplete();
        Assert.Equal("button ready", Shown());
    }

    /// <summary>
    /// The price is 50. With 10 coins, state 1 does nothing while state 2 opens the store; with
    /// enough coins both charge 50 and end the cooldown, and a balance of exactly 50 is enough.
    /// States -1 and 0 offer no sale, whatever the balance.
    /// </summary>
    public static TheoryData<int, int, string, NitroState, int, bool> Recharges => new()
    {
        // monetization state, balance, shown in cooldown, state after a click in cooldown, balance after, store opened
        { -1, 100, "button cooldown", NitroState.Cooldown, 100, false },
        { 0, 100, "button cooldown", NitroState.Cooldown, 100, false },
        { 1, 10, "button cooldown price", NitroState.Cooldown, 10, false },
        { 1, 100, "button cooldown price", NitroState.Ready, 50, false },
        { 2, 10, "button cooldown price", NitroState.Cooldown, 10, true },
        { 2, 50, "button cooldown price", NitroState.Ready, 0, false },
    };

    [Theory]
    [MemberData(nameof(Recharges))]
    public void A_click_in_cooldown_buys_a_recharge_only_when_it_is_for_sale(
        int monetization, int balance, string shown, NitroState after, int balanceAfter, bool store)
    {
        INitroController nitro = Start(Remote(monetization: monetization), balance);
        RecordedAnalytics analytics = RecordedAnalytics.Install();
        CountdownComplete();
        Click();
        Assert.True(Host.RunUntil(() => nitro.State.Value == NitroState.Cooldown, 5));
        Assert.Equal(shown, Shown());
        // The price text is filled in even in the rows where the price itself is not shown.
        Assert.Equal("x50", _view._rechargeCost!.Value);

        Click();

        bool offered = monetization > 0;
        // Opening the store stops game time, which shows as a time scale of 0 in that one row.
        Assert.Equal((after, balanceAfter, store ? 0f : 1f), (nitro.State.Value, _player.TotalCoins, Time.TimeScale));
        // The purchase event goes out whenever a sale is offered, even with too few coins; the
        // command behind it decides whether to charge.
        Assert.Equal(offered, _sent.Any(s => s.Event == EventGlobal.E_BuyNitroRecharge && s.Data is BuyNitroRechargeEventData { NitroConfig.price: 50 }));
        Assert.Equal(store, _sent.Any(s => s.Event == EventGlobal.E_Store));
        Assert.Equal(after == NitroState.Ready, analytics.Names.Contains("action_coins_used_for_nitro"));
        // A recharge makes the nitro ready but does not start a boost, so the count stays at the
        // first one.
        Assert.Equal(1, _recorder.Begins);
        // The time scale is static and the store row leaves it at 0, so it is restored for
        // whatever runs next.
        Time.TimeScale = 1f;
    }

    [Theory]
    [InlineData(false, Document)]
    [InlineData(true, "\"{ not json\"")]
    [InlineData(true, "\"[1, 2]\"")]
    public void Without_the_feature_or_a_readable_config_the_nitro_stays_off_and_the_button_hidden(bool enabled, string document)
    {
        // Recharges are on sale and 1000 coins would pay for one, so nothing but the disabled
        // nitro can be what stops the click, the direct calls and the key.
        INitroController nitro = Start(Remote(enabled, 2, document), 1000);
        CountdownComplete();
        Click();
        nitro.Activate();
        nitro.Recharge();
        _input.Press(Key.E);
        Host.RunSeconds(0.5);

        Assert.Equal((false, NitroState.Ready, "", 0, 1000), (nitro.IsEnabled, nitro.State.Value, Shown(), _recorder.Begins, _player.TotalCoins));
        Assert.Empty(_sent);
    }

    /// <summary>
    /// The ranges at 0.05 and 0.95 accept any value strictly inside the ramp, leaving its curve
    /// open, while the ends and the plateau are exact. For the 2 second boost a tenth is 0.2
    /// seconds.
    /// </summary>
    [Theory]
    // normalised boost time, lowest and highest power
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.05f, 0.01f, 0.99f)]
    [InlineData(0.1f, 1f, 1f)]
    [InlineData(0.5f, 1f, 1f)]
    [InlineData(0.9f, 1f, 1f)]
    [InlineData(0.95f, 0.01f, 0.99f)]
    [InlineData(1f, 0f, 0f)]
    public void The_boost_power_rises_over_the_first_tenth_holds_and_falls_over_the_last(float t, float low, float high)
    {
        Assert.InRange(NitroSettingsAsset.Create().EffectPower(t), low, high);
    }
}
