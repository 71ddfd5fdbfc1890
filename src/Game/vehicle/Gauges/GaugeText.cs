namespace Throttlevale.Game.Vehicle;

/// <summary>What the gauges share: the gear letters and the release of their wheel icons.</summary>
internal static class GaugeText
{
    private static readonly string[] Numbers = ["1", "2", "3", "4", "5", "6", "7", "8", "9", "10", "11", "12"];
    private const int CachedSpeeds = 512;
    // Made up front: a ride through new speeds then makes no text.
    private static readonly string[] Speeds = MakeSpeeds();

    private static string[] MakeSpeeds()
    {
        var speeds = new string[CachedSpeeds];
        for (int i = 0; i < speeds.Length; i++) speeds[i] = string.Format("{0}km", i);
        return speeds;
    }

    /// <summary>"{0}km" with the whole speed; the texts of 0..511 are made once.</summary>
    public static string Speed(int speed)
    {
        if (speed < 0 || speed >= CachedSpeeds) return string.Format("{0}km", speed);
        return Speeds[speed];
    }

    /// <summary>"R" below 0, "N" at 0, the gear number above.</summary>
    public static string Gear(int gear) =>
        gear < 0 ? TachometerUI.RearGear : gear == 0 ? TachometerUI.NeutralGear : gear <= Numbers.Length ? Numbers[gear - 1] : gear.ToString();

    public static void Release(Dictionary<DamageableObject, Action<float>> actions, List<UI.Image>? icons)
    {
        actions.Clear();
        if (icons is null) return;
        foreach (UI.Image icon in icons)
            if (icon is { IsDestroyed: false }) Engine.EngineObject.Destroy(icon.GameObject);
        icons.Clear();
    }
}
