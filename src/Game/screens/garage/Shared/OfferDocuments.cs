using Throttlevale.Framework;
using Throttlevale.Game.Data;

namespace Throttlevale.Game.Screens;

/// <summary>The offer documents as the popups read them: the remote one, or the built-in default when it cannot be read.</summary>
public static class OfferDocuments
{
    public static T? BuiltIn<T>(string path) where T : class =>
        FieldJson.FromJson(DefaultConfigPathConst.LoadConfig(path), typeof(T)) as T;

    public static T? Read<T>(string key, string path) where T : class =>
        RemoteConfigController.appController?.GetJSON<T>(key) ?? BuiltIn<T>(path);

    public static async Task<T?> ReadAsync<T>(string key, string path) where T : class
    {
        T? remote = RemoteConfigController.appController is { } controller ? await controller.GetJsonAsync<T>(key) : null;
        return remote ?? BuiltIn<T>(path);
    }
}
