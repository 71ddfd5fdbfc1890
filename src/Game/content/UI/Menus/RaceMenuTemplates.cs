namespace Throttlevale.Game.Content;

/// <summary>The templates of the way from the garage to a race, and the settings overlay.</summary>
public static class RaceMenuTemplates
{
    public static void Register()
    {
        RaceTypeScreenTemplate.Register();
        SelectMapScreenTemplate.Register();
        CareerMapScreenTemplate.Register();
        SettingsScreenTemplate.Register();
    }
}
