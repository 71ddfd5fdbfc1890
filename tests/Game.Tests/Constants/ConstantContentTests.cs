/*
 * Checks the constant holders against the content the game registers, so a constant that names
 * nothing fails here. Registration runs first, then each test looks a name up through the scene,
 * resource or text lookup and checks what comes back.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Content;
using Throttlevale.Game.Data;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Tests.Constants;

/// <summary>The constant holders name what the registered game really has: scenes, tags, assets and string keys.</summary>
public sealed class ConstantContentTests : HostedTest
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so the registration runs before every one
    /// of them.
    /// </summary>
    public ConstantContentTests() => GameEntry.Register();

    [Fact]
    public void The_scene_names_are_registered_scenes_and_the_garage_has_one_name()
    {
        Assert.True(SceneManager.IsRegistered(SceneNamesHelper.MAIN));
        Assert.True(SceneManager.IsRegistered(SceneNamesHelper.GARAGE));
        Assert.Equal(SceneNamesHelper.GARAGE, SceneConst.Garage);
    }

    [Fact]
    public void Every_race_bike_template_carries_the_player_tag()
    {
        foreach (BikeDescription bike in BikeTemplates.Bikes)
        {
            // The bike's id doubles as its resource path. The tag is read from a built object, so
            // the template has to build without failing too.
            Template template = Assert.IsType<Template>(Resources.LoadTemplate(bike.Id));
            GameObject built = EngineObject.Instantiate(template);
            Assert.Equal(TagConst.PLAYER, built.Tag);
            // Removes the bike at once, so built bikes do not pile up in the scene during the
            // loop.
            EngineObject.DestroyImmediate(built);
        }
    }

    [Fact]
    public void The_settings_asset_loads_from_its_path()
    {
        Assert.NotNull(Resources.Load<GameSettingsAsset>(PathHelper.GameSettings));
    }

    [Theory]
    [InlineData(TextSettingsConst.LocalizationKey_Low)]
    [InlineData(TextSettingsConst.LocalizationKey_Medium)]
    [InlineData(TextSettingsConst.LocalizationKey_High)]
    [InlineData(TextSettingsConst.LocalizationKey_Claim)]
    [InlineData(TextSettingsConst.LocalizationKey_Sec)]
    [InlineData(TextSettingsConst.LocalizationKey_MissionFailed)]
    [InlineData(TextSettingsConst.LocalizationKey_MissionCompleted)]
    public void Each_localization_key_has_a_text_in_the_general_table(string key)
    {
        // The table's path is put together from the format, the fallback locale and the table
        // name, so a wrong table name already fails here.
        TextAsset table = Assert.IsType<TextAsset>(Resources.LoadText(string.Format(System.Globalization.CultureInfo.InvariantCulture, StringDatabase.ResourceFormat, StringDatabase.FallbackLocale, TextSettingsConst.LocalizationTable)));
        using var document = System.Text.Json.JsonDocument.Parse(table.Text);
        Assert.True(document.RootElement.TryGetProperty(key, out System.Text.Json.JsonElement text), key + " is missing");
        // A key that is present but has blank text fails as well.
        Assert.False(string.IsNullOrWhiteSpace(text.GetString()));
    }
}
