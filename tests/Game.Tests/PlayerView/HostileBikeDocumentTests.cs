/*
 * Feeds the game a bike document whose numbers are replaced by negative, NaN or infinite ones,
 * then rides on it. Bike1 parses the built-in document and walks it recursively, passing the
 * numbers it finds to a function from Changes; the result is written as the remote config file
 * before Boot, so it is in place when the game loads. After the ride the test checks limits,
 * position and speed, and requires a warning but no error in the log.
 */
using System.Text.Json.Nodes;
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Vehicle;
using Throttlevale.Input;
using Throttlevale.Services;

namespace Throttlevale.Game.Tests.PlayerView;

/// <summary>"test-road" ridden on a remote bike document whose numbers are hostile.</summary>
public sealed class HostileBikeDocumentTests : BootedTestRoad
{
    /// <summary>The built-in "bike_1" document with every number passed through <paramref name="change"/>.</summary>
    private static JsonNode Bike1(Func<string, double, JsonNode> change)
    {
        JsonNode document = JsonNode.Parse(DefaultConfigPathConst.LoadConfig(DefaultConfigPathConst.Bike1Path))!;
        Rewrite(document);
        return document;

        void Rewrite(JsonNode node)
        {
            switch (node)
            {
                case JsonObject obj:
                    // The names are copied first because assigning obj[name] while enumerating obj
                    // would break the enumeration.
                    foreach (string name in obj.Select(p => p.Key).ToArray())
                    {
                        JsonNode child = obj[name]!;
                        // Text and booleans fail TryGetValue for double and go to Rewrite, where
                        // they match neither case and stay unchanged, as does a null.
                        if (child is JsonValue v && v.TryGetValue(out double d)) obj[name] = change(name, d);
                        else Rewrite(child);
                    }
                    break;
                case JsonArray array:
                    for (int i = 0; i < array.Count; i++)
                    {
                        if (array[i] is JsonValue v && v.TryGetValue(out double d)) array[i] = change("", d);
                        else Rewrite(array[i]!);
                    }
                    break;
            }
        }
    }

    // Prices are whole numbers, which have no non-finite form.
    private static readonly Dictionary<string, Func<string, double, JsonNode>> Changes = new()
    {
        ["negative"] = (_, d) => JsonValue.Create(-Math.Abs(d) - 1),
        ["NaN"] = (name, d) => name == "price" ? JsonValue.Create(d) : JsonValue.Create("NaN"),
        ["infinite"] = (name, d) => name == "price" ? JsonValue.Create(d) : JsonValue.Create(d == 0 ? "-Infinity" : "Infinity"),
    };

    [Theory]
    [InlineData("negative")]
    [InlineData("NaN")]
    [InlineData("infinite")]
    public void A_ride_on_a_document_of_hostile_numbers_catches_no_exception(string numbers)
    {
        // With "negative", 5 becomes -6 and 0 becomes -1, so zeros turn hostile too. NaN and
        // infinity travel as strings, because JSON has no number literal for them.
        WriteFile(RemoteConfigService.RemoteFileName, new JsonObject { ["bike_1"] = Bike1(Changes[numbers]) }.ToJsonString());
        Boot();

        Keys.Press(Key.W);
        Keys.Press(Key.A);
        Host.RunSeconds(1.5);
        Keys.Release(Key.A);
        Keys.Press(Key.D);
        Host.RunSeconds(1.5);
        Keys.Release(Key.D);
        Keys.Press(Key.S);
        Host.RunSeconds(1);

        // The records physics reads are sane; the document was reported where it was read.
        Assert.True(Bike.Steer.MaxSteerAngle >= 0f && Bike.Engine.MinRPM <= Bike.Engine.MaxRPM,
            $"steer {Bike.Steer.MaxSteerAngle}, rpm {Bike.Engine.MinRPM}..{Bike.Engine.MaxRPM}");
        // Length is finite only if X, Y and Z are, so one check covers the whole position.
        Assert.True(float.IsFinite(Bike.Transform.Position.Length()) && float.IsFinite(Bike.CurrentSpeed), "the bike stays on finite numbers");
        Assert.Contains(LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("bike_1", StringComparison.Ordinal));
        Assert.Empty(TakeErrors());
    }
}
