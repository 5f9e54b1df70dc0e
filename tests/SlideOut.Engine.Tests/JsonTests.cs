/*
 * Checks the field-based JSON mapping: which members are written and in what order, how text is
 * read into a new object, and how it is laid over an existing one. Progress and its base class
 * hold one member for each rule, and the tests send it through Json.ToJson, FromJson and
 * FromJsonOverwrite. Unusable text must end in a JsonException that names the type or the member.
 */
using System.Text.Json;
using SlideOut.Engine.Storage;

namespace SlideOut.Engine.Tests;

public class JsonTests
{
    [Serializable]
    public class Star
    {
        public int level;
        public bool lit;
    }

    public class BaseRecord
    {
        public int baseValue = 1;
    }

    /// <summary>
    /// Initial values are non-zero where a test must tell a kept default from a cleared field. The
    /// attributes, the property and the readonly, static and object fields are there to be included
    /// or left out.
    /// </summary>
    public class Progress : BaseRecord
    {
        public int zeta = 3;
        public string name = "default";
        public float ratio = 0.5f;
        public bool done;
        public List<int> moves = new();
        public int[] best = Array.Empty<int>();
        public Star? star;
        public List<Star> stars = new();
        public Vector2 offset;
        [SerializeField] private int _hidden = 9;
        [NonSerialized] public int transientValue = 4;
        public int Property { get; set; } = 5;
        public readonly int fixedValue = 6;
        public static int shared = 7;
        public object? untyped;

        public int Hidden => _hidden;

        public void SetHidden(int v) => _hidden = v;
    }

    [Fact]
    public void Writes_public_and_marked_fields_in_declaration_order_base_first()
    {
        var p = new Progress { name = "Easy 一", moves = { 3, 1 }, best = new[] { 7 }, star = new Star { level = 2, lit = true }, offset = new Vector2(1.5f, -2) };
        p.SetHidden(11);
        var json = Json.ToJson(p);
        // The exact text fixes the order and the choice: the marked private field is written,
        // while the non-serialized, readonly, static and object fields and the property are
        // missing.
        Assert.Equal(
            "{\"baseValue\":1,\"zeta\":3,\"name\":\"Easy 一\",\"ratio\":0.5,\"done\":false,\"moves\":[3,1],\"best\":[7]," +
            "\"star\":{\"level\":2,\"lit\":true},\"stars\":[],\"offset\":{\"X\":1.5,\"Y\":-2},\"_hidden\":11}",
            json);
        var pretty = Json.ToJson(p, prettyPrint: true);
        Assert.Contains("\n    \"zeta\": 3,", pretty);
        Assert.Equal("", Json.ToJson(null));
    }

    [Fact]
    public void Reads_back_ignores_unknown_members_and_keeps_defaults_of_missing_ones()
    {
        // These values differ from the initial ones, so a field that was not read back would show.
        var p = new Progress { name = "x", ratio = 0.1f, done = true, stars = { new Star { level = 4 } }, best = new[] { 1, 2 } };
        p.SetHidden(12);
        var back = Json.FromJson<Progress>(Json.ToJson(p));
        Assert.Equal("x", back.name);
        Assert.Equal(0.1f, back.ratio);
        Assert.True(back.done);
        Assert.Equal(4, Assert.Single(back.stars).level);
        Assert.Equal(new[] { 1, 2 }, back.best);
        Assert.Equal(12, back.Hidden);

        // The text names transientValue and Property, yet both keep their initial values, just
        // like the absent zeta and ratio.
        var partial = Json.FromJson<Progress>("{\"name\":\"y\",\"unknown\":{\"deep\":[1,2]},\"transientValue\":99,\"Property\":42}");
        Assert.Equal("y", partial.name);
        Assert.Equal(3, partial.zeta);
        Assert.Equal(0.5f, partial.ratio);
        Assert.Equal(4, partial.transientValue);
        Assert.Equal(5, partial.Property);
    }

    /// <summary>
    /// A wrong value is reported by its path, such as $.zeta; text that is broken as a whole is
    /// reported by the target type.
    /// </summary>
    [Theory]
    [InlineData("{\"name\":", "Progress")]
    [InlineData("{\"zeta\":\"three\"}", "$.zeta")]
    [InlineData("not json", "Progress")]
    [InlineData("", "Progress")]
    [InlineData("{\"moves\":{}}", "$.moves")]
    public void Malformed_text_throws_a_json_exception_naming_the_problem(string text, string mentioned)
    {
        var ex = Assert.Throws<JsonException>(() => Json.FromJson<Progress>(text));
        Assert.Contains(mentioned, ex.Message);
    }

    [Fact]
    public void Overwrite_changes_only_the_members_in_the_text()
    {
        var p = new Progress { name = "keep", zeta = 8, star = new Star { level = 1, lit = true }, moves = { 5 } };
        // Nested objects are merged, so star.lit stays true while level becomes 6. Lists are
        // replaced, so the old 5 is gone from moves.
        Json.FromJsonOverwrite("{\"zeta\":2,\"star\":{\"level\":6},\"moves\":[1,2,3],\"other\":1}", p);
        Assert.Equal(2, p.zeta);
        Assert.Equal("keep", p.name);
        Assert.Equal(6, p.star!.level);
        Assert.True(p.star.lit);
        Assert.Equal(new List<int> { 1, 2, 3 }, p.moves);
        Assert.Throws<JsonException>(() => Json.FromJsonOverwrite("[1]", p));
        var ex = Assert.Throws<JsonException>(() => Json.FromJsonOverwrite("{\"zeta\":true}", p));
        Assert.Contains("zeta", ex.Message);
        // The refused value must leave the field as the first overwrite set it.
        Assert.Equal(2, p.zeta);
    }
}
