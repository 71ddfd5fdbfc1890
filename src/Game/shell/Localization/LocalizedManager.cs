using System.Collections;
using Throttlevale.Engine;

namespace Throttlevale.Game.Shell;

/// <summary>Turns text keys into the texts of the selected locale; reloads the general table on a locale change.</summary>
public sealed class LocalizedManager : LookupSingleton<LocalizedManager>
{
    public static string stringTableGeneralName = TextSettingsConst.LocalizationTable;
    public static string stringTableCategoriesName = "Categories";
    public static string stringTableCollectionsName = "Collections";

    /// <summary>Raised each time a load of the general table ends, whether it succeeded or not.</summary>
    public event Action OnLoadStrings = delegate { };

    public string GetLocalizedString(string entryName) => GetLocalizedString(stringTableGeneralName, entryName);

    public string GetCategoryName(string entryName) => GetLocalizedString(stringTableCategoriesName, entryName);

    public string GetCollectionName(string entryName) => GetLocalizedString(stringTableCollectionsName, entryName);

    /// <summary>The entry's text in the named table for the selected locale; "" (and an info log) when it is missing.</summary>
    public string GetLocalizedString(string table, string entryName)
    {
        StringTableEntry? entry = LocalizationSettings.StringDatabase.GetTable(table)?.GetEntry(entryName);
        if (entry is not null) return entry.GetLocalizedString();
        Engine.Log.Info("Wrong entry name " + entryName + " from table " + table);
        return "";
    }

    public void Init() => StartRoutine(LoadStrings());

    /// <summary>Loads the general table, frame by frame, then raises <see cref="OnLoadStrings"/>.</summary>
    public IEnumerator LoadStrings()
    {
        TableLoadOperation operation = LocalizationSettings.StringDatabase.GetTableAsync(stringTableGeneralName);
        while (!operation.IsDone) yield return null;
        OnLoadStrings();
        if (!operation.Succeeded)
            Engine.Log.Error("Could not load String Table\n" + operation.OperationException?.Message);
    }

    protected override void OnEnable() => LocalizationSettings.SelectedLocaleChanged += OnSelectedLocaleChanged;

    protected override void OnDisable() => LocalizationSettings.SelectedLocaleChanged -= OnSelectedLocaleChanged;

    private void OnSelectedLocaleChanged(string locale) => StartRoutine(LoadStrings());
}
