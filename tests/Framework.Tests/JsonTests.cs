/*
 * Pins down how two JSON helpers turn text into objects and back: FieldJson, which is strict and
 * works on public fields, and FullJson, which also handles properties and accepts looser text. The
 * public classes at the top are sample documents whose initial values matter, since a field
 * missing from the text must keep them. Most reader cases are theory rows pairing a text with the
 * expected result, where null means the whole text is refused. FieldJson results are compared in
 * written form, so its reader checks also depend on its writer.
 */
namespace Throttlevale.Framework.Tests;

/// <summary>
/// Enum fields travel as numbers, so Evening is read from 2 and the text "Evening" is refused.
/// </summary>
public enum Daytime { Morning, Day, Evening }

public class UpgradeDoc
{
    public float value = 1f;
    public float max = 5f;
    public int price = 100;
}

/// <summary>
/// Mixes the kinds of member a reader can meet. Counted is a property and notPublic is internal, so
/// values for them in the text must leave them at 9 and 3.
/// </summary>
public class MissionDoc
{
    public int distance_base = 500;
    public float add_seconds_by_overtaking = 0.1f;
    public bool is_enabled = true;
    public string? title = "default";
    public Daytime daytime = Daytime.Day;
    public UpgradeDoc power = new();
    public int[] thresholds = [1, 2];
    public List<UpgradeDoc> upgrades = [];
    /// <summary>
    /// A long, tested with 9000000000, which does not fit in an int.
    /// </summary>
    public long big;
    public int Counted { get; set; } = 9;
    internal int notPublic = 3;
    public Dictionary<string, int> unsupported = [];

    /// <summary>
    /// Lets the tests read the internal field through a public member.
    /// </summary>
    public int NotPublic => notPublic;
}

public class GarageBike
{
    public string id = "";
    public string name = "";
    public bool isLocked;
    public int cost;
    public bool canGetByAds;
}

public class GarageBikes
{
    public List<GarageBike> garageBikes = [];
}

public class BaseDoc
{
    public int first = 1;
}

/// <summary>
/// Checks that inherited fields are written ahead of the class's own, and that a NaN double
/// survives writing.
/// </summary>
public class DerivedDoc : BaseDoc
{
    public float second = 0.1f;
    public double third = double.NaN;
}

/// <summary>
/// Can point to itself, which gives the writer an object graph without an end.
/// </summary>
public class Node
{
    public Node? next;
}

/// <summary>
/// Holds the thresholds in a field, while the next class holds them in a property, so one text can
/// be tried against both forms.
/// </summary>
public class LevelConfig
{
    public List<int> LevelThresholds = [];
}

public class LevelConfigWithProperty
{
    public List<int>? LevelThresholds { get; set; }
}

public sealed class JsonTests
{
    /// <summary>
    /// Applies the change to a fresh document and writes it, so a row states just what differs from
    /// the initial values. Comparing strings also avoids the reference equality that these classes
    /// have.
    /// </summary>
    private static string Expect(Action<MissionDoc> change)
    {
        var doc = new MissionDoc();
        change(doc);
        return FieldJson.ToJson(doc)!;
    }

    /// <summary>
    /// Unknown names are skipped, names match by exact case, and the last of two duplicates wins. A
    /// missing field keeps its initial value at any depth: {"power":{"price":7}} leaves value at 1
    /// and max at 5. For an int, 5.0 is accepted but 2.5 and 3000000000 are not, and 1e40 is beyond
    /// a float. One unsuitable value refuses the whole document, not just its field.
    /// </summary>
    public static TheoryData<string?, string?> Documents => new()
    {
        // document, the object it gives (as written back), or null
        { """{"distance_base":800,"add_seconds_by_overtaking":0.25,"is_enabled":false,"title":"Night run","daytime":2,"power":{"value":2,"max":6,"price":7},"thresholds":[3,4,5],"upgrades":[{"price":1},{"max":9}],"big":9000000000}""",
            Expect(d =>
            {
                d.distance_base = 800; d.add_seconds_by_overtaking = 0.25f; d.is_enabled = false; d.title = "Night run";
                d.daytime = Daytime.Evening; d.power = new UpgradeDoc { value = 2, max = 6, price = 7 }; d.thresholds = [3, 4, 5];
                // List elements start from their own initial values: {"price":1} gives value 1 and
                // max 5, and {"max":9} gives price 100.
                d.upgrades = [new UpgradeDoc { price = 1 }, new UpgradeDoc { max = 9 }]; d.big = 9_000_000_000;
            }) },
        { "{}", Expect(_ => { }) },
        { """{"distance_base":800}""", Expect(d => d.distance_base = 800) },
        { """{"power":{"price":7}}""", Expect(d => d.power.price = 7) },
        { """{"distance_base":800,"unknown":{"deep":[1,{"x":null}]},"Counted":1,"notPublic":5,"unsupported":{"a":1}}""",
            Expect(d => d.distance_base = 800) },
        { """{"Distance_Base":800,"TITLE":"x"}""", Expect(_ => { }) },
        { """{"distance_base":5.0,"add_seconds_by_overtaking":2,"title":null}""", Expect(d => { d.distance_base = 5; d.add_seconds_by_overtaking = 2; d.title = null; }) },
        { """{"upgrades":[],"thresholds":[]}""", Expect(d => d.thresholds = []) },
        { """{"distance_base":1,"distance_base":2}""", Expect(d => d.distance_base = 2) },
        // Wrong kinds of value
        { """{"distance_base":"800"}""", null },
        { """{"distance_base":2.5}""", null },
        { """{"distance_base":3000000000}""", null },
        { """{"distance_base":null}""", null },
        { """{"is_enabled":1}""", null },
        { """{"title":5}""", null },
        { """{"daytime":"Evening"}""", null },
        { """{"power":[1]}""", null },
        { """{"thresholds":{"0":1}}""", null },
        { """{"thresholds":[1,"2"]}""", null },
        { """{"upgrades":[{"price":"free"}]}""", null },
        { """{"add_seconds_by_overtaking":1e40}""", null },
        // Not a document
        { """{"distance_base":8""", null },
        { """{"power":{"price":7}""", null },
        { """{"distance_base":8,}""", null },
        { """{"distance_base":8} trailing""", null },
        { "", null },
        { "   ", null },
        { null, null },
        { "null", null },
        { "[]", null },
        { "42", null },
        { "\"text\"", null },
        { "not json at all", null },
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void The_field_reader_gives_the_matching_object_or_null(string? json, string? expected)
    {
        MissionDoc? doc = FieldJson.FromJson<MissionDoc>(json);

        Assert.Equal(expected, doc is null ? null : FieldJson.ToJson(doc));
        if (doc is not null)
        {
            // Checked on the object itself because one row offers 1 for Counted and 5 for
            // notPublic, and both must be ignored.
            Assert.Equal(9, doc.Counted);
            Assert.Equal(3, doc.NotPublic);
        }
    }

    [Fact]
    public void The_field_writer_gives_public_fields_in_declaration_order()
    {
        var bikes = new GarageBikes
        {
            garageBikes = [new GarageBike { id = "bike_1", name = "Café racer", isLocked = true, cost = 500 }],
        };

        // Expects compact output with é left unescaped and the unset canGetByAds still written as
        // false.
        Assert.Equal("""{"garageBikes":[{"id":"bike_1","name":"Café racer","isLocked":true,"cost":500,"canGetByAds":false}]}""",
            FieldJson.ToJson(bikes));
        // 0.1f must come out as 0.1, not as the longer digits it has when widened to double. JSON
        // has no number for NaN, so it becomes a string.
        Assert.Equal("""{"first":1,"second":0.1,"third":"NaN"}""", FieldJson.ToJson(new DerivedDoc()));
    }

    [Fact]
    public void What_the_field_writer_writes_reads_back_the_same()
    {
        // The title needs escaping for its quotes, backslash and line break. Morning is 0 while
        // the initial value is Day, so a zero dropped by the writer would be noticed.
        var doc = new MissionDoc { title = "\"quoted\" \\ \n", add_seconds_by_overtaking = 1f / 3f, daytime = Daytime.Morning };
        // float.Epsilon is the smallest positive float, so careless formatting would turn it into
        // 0.
        doc.upgrades.Add(new UpgradeDoc { value = float.Epsilon });
        // Written with pretty set, so the reader must cope with that layout; the comparison below
        // uses the default layout for both objects.
        string json = FieldJson.ToJson(doc, pretty: true)!;

        MissionDoc back = FieldJson.FromJson<MissionDoc>(json)!;

        Assert.Equal(FieldJson.ToJson(doc), FieldJson.ToJson(back));
        Assert.Equal(1f / 3f, back.add_seconds_by_overtaking);
        Assert.True(double.IsNaN(FieldJson.FromJson<DerivedDoc>(FieldJson.ToJson(new DerivedDoc()))!.third));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_float_that_is_not_finite_reads_back(float value)
    {
        string json = FieldJson.ToJson(new UpgradeDoc { value = value })!;

        // Assert.Equal compares floats through Equals, which treats NaN as equal to NaN, unlike
        // the == operator; one assertion therefore serves all three values.
        Assert.Equal(value, FieldJson.FromJson<UpgradeDoc>(json)!.value);
    }

    /// <summary>
    /// Raw string literals leave the backslash escapes for the JSON parser to decode. One row has a
    /// high surrogate without its partner in a value, the other a low one in a property name, and
    /// either must refuse the document.
    /// </summary>
    [Theory]
    [InlineData("""{"title":"\ud800"}""")]
    [InlineData("""{"\udc00":1,"title":"x"}""")]
    public void A_document_with_a_lone_surrogate_reads_as_null(string json)
    {
        Assert.Null(FieldJson.FromJson<MissionDoc>(json));
        Assert.Null(FullJson.Deserialize<MissionDoc>(json));
        Assert.False(FullJson.IsValid(json));
    }

    [Fact]
    public void An_object_that_refers_to_itself_cannot_be_written()
    {
        var node = new Node();
        node.next = node;

        // A cycle gives a null reference instead of endless recursion. A null argument is
        // different: it is written as the four-letter text null.
        Assert.Null(FieldJson.ToJson(node));
        Assert.Equal("null", FieldJson.ToJson(null));
    }

    [Fact]
    public void Reading_from_many_threads_at_once_gives_the_same_objects()
    {
        const string json = """{"garageBikes":[{"id":"bike_2","cost":700},{"id":"bike_3","isLocked":true}]}""";
        string expected = FieldJson.ToJson(FieldJson.FromJson<GarageBikes>(json))!;

        string?[] results = new string?[64];
        // Each iteration writes its own array slot, so the test needs no lock and a differing
        // result points to the shared reader or writer.
        Parallel.For(0, results.Length, i => results[i] = FieldJson.ToJson(FieldJson.FromJson<GarageBikes>(json)));

        Assert.All(results, r => Assert.Equal(expected, r));
    }

    /// <summary>
    /// Looser than the field reader: name case is ignored, quoted numbers are read as ints, and
    /// comments and trailing commas are allowed. Cut-off text and 0.5 for an int still give null.
    /// </summary>
    public static TheoryData<string?, int[]?> LevelDocuments => new()
    {
        { """{"LevelThresholds":[0,100,300]}""", [0, 100, 300] },
        { """{"levelThresholds":[0,50]}""", [0, 50] },
        { """{"LevelThresholds":["0","50"]}""", [0, 50] },
        { """{ /* remote */ "LevelThresholds":[0,10,],}""", [0, 10] },
        { """{"LevelThresholds":[0,100""", null },
        { """{"LevelThresholds":"many"}""", null },
        { """{"LevelThresholds":[0.5]}""", null },
        { "", null },
        { null, null },
        { "null", null },
        { "levels", null },
    };

    [Theory]
    [MemberData(nameof(LevelDocuments))]
    public void The_full_reader_reads_fields_and_properties_or_gives_null(string? json, int[]? thresholds)
    {
        // The ?. turns a refused document into null thresholds. For the class with a field this
        // cannot be mistaken for a missing name, as its list starts out empty rather than null.
        Assert.Equal(thresholds, FullJson.Deserialize<LevelConfig>(json)?.LevelThresholds);
        Assert.Equal(thresholds, FullJson.Deserialize<LevelConfigWithProperty>(json)?.LevelThresholds);
    }

    [Fact]
    public void The_full_writer_writes_the_level_table_under_its_name()
    {
        var config = new LevelConfig { LevelThresholds = [0, 100, 300] };

        string json = FullJson.Serialize(config)!;

        Assert.Equal("""{"LevelThresholds":[0,100,300]}""", json);
        Assert.Equal([0, 100, 300], FullJson.Deserialize<LevelConfig>(json)!.LevelThresholds);
    }

    /// <summary>
    /// A bare number or array counts as JSON here, and a trailing comma is tolerated, but an
    /// unquoted property name is not.
    /// </summary>
    [Theory]
    [InlineData("""{"a":[1,2,{"b":null}]}""", true)]
    [InlineData("[]", true)]
    [InlineData("12.5", true)]
    [InlineData("""{"a":1,}""", true)]
    [InlineData("""{"a":1""", false)]
    [InlineData("{a:1}", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Any_text_can_be_checked_for_being_json(string? text, bool valid) =>
        Assert.Equal(valid, FullJson.IsValid(text));
}
