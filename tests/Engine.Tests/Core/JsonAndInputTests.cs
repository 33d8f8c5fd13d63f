/*
 * Pins down the text formats and input rules that the engine's callers depend on: JSON records,
 * key state per frame, script lines and seeded random numbers. The JSON tests pass the nested
 * Record type through PlainJson and compare exact text or the field path in an error. The key test
 * queues events on a TestWorld and reads the static Input after single frames. The script tests
 * call only ScriptRunner.Parse, so no script is run.
 */
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Core;

public class JsonAndInputTests
{
    public enum Kind { First, Second }

    public sealed class Inner { public int a; public float[] f = []; }

    /// <summary>
    /// The order of these fields is part of the expected JSON, so moving or adding one breaks the
    /// exact comparison in the first test.
    /// </summary>
    public sealed class Record
    {
        public float x;
        public bool b;
        public string s = "";
        public Kind k;
        public List<Inner> items = new();
        /// <summary>
        /// Private, yet written because of SerializeField; the read-only property Hidden does not
        /// appear in the JSON.
        /// </summary>
        [SerializeField] private int hidden = 7;
        public int Hidden => hidden;
    }

    [Fact]
    public void Records_are_written_compact_in_declaration_order_with_decimal_floats()
    {
        var r = new Record { x = 0, b = true, s = "q\"\n", k = Kind.Second, items = { new Inner { a = 3, f = [1.5f, 2f] } } };
        Assert.Equal("{\"x\":0.0,\"b\":true,\"s\":\"q\\\"\\n\",\"k\":1,\"items\":[{\"a\":3,\"f\":[1.5,2.0]}],\"hidden\":7}", PlainJson.Serialize(r));
        var back = PlainJson.Deserialize<Record>(PlainJson.Serialize(r));
        // Record has no value equality, so the round trip is compared through its text.
        Assert.Equal(PlainJson.Serialize(r), PlainJson.Serialize(back));
    }

    [Theory]
    [InlineData("{\"x\":\"no\"}", "field 'x': expected a number")]
    [InlineData("{\"items\":[{\"a\":1.5}]}", "field 'items[0].a': expected a whole number")]
    [InlineData("{\"k\":\"Third\"}", "field 'k': expected one of First, Second")]
    [InlineData("[1]", "not a JSON object")]
    [InlineData("{\"x\":1", "not valid JSON")]
    public void Wrong_types_name_the_field(string json, string expected)
    {
        // Errors in nested data carry the whole path: a 1.5 in the first item's whole-number field
        // is reported as items[0].a, not just a.
        var e = Assert.Throws<JsonFormatException>(() => PlainJson.Deserialize<Record>(json));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Lenient_reading_leaves_missing_keys_empty_strict_reading_names_them()
    {
        var r = PlainJson.Deserialize<Record>("{\"b\":true,\"unknown\":5}");
        Assert.True(r.b);
        // The list is null although Record's initializer makes an empty one, so after a lenient
        // read callers cannot count on field initializers for missing keys.
        Assert.Null(r.items);
        var e = Assert.Throws<JsonFormatException>(() => PlainJson.Deserialize<Record>("{\"b\":true}", strict: true));
        Assert.Contains("field 'x' is missing", e.Message);
    }

    [Fact]
    public void A_key_pressed_and_released_within_one_frame_is_seen_down_then_up()
    {
        var tw = new TestWorld(_ => { }).Load();
        var input = tw.World.Input;
        // Both events are queued before a frame runs. The first frame shows only the press, the
        // release is held back to the second, and by the third the up state has gone; otherwise a
        // quick tap would be lost.
        input.QueueKey(KeyCode.W, true);
        input.QueueKey(KeyCode.W, false);
        tw.Frames(1);
        Assert.True(Input.GetKeyDown(KeyCode.W));
        Assert.True(Input.GetKey(KeyCode.W));
        tw.Frames(1);
        Assert.True(Input.GetKeyUp(KeyCode.W));
        Assert.False(Input.GetKey(KeyCode.W));
        tw.Frames(1);
        Assert.False(Input.GetKeyUp(KeyCode.W));
    }

    [Theory]
    [InlineData("at x click A", "'x' is not a number of seconds")]
    [InlineData("click A", "expected 'at SECONDS COMMAND'")]
    [InlineData("at 1 jump", "unknown command 'jump'")]
    [InlineData("at 1 key Banana", "'Banana' is not a key name")]
    [InlineData("at 1 click", "'click' needs an argument")]
    [InlineData("at 1 quit now", "'quit' takes no argument")]
    [InlineData("at 1 click A..b", "'A..b' is not a target")]
    public void Bad_script_lines_are_reported_with_their_line_number(string line, string expected)
    {
        // The comment in front puts the tested line second, hence the 2 in the expected message;
        // comment lines count towards the numbering.
        var e = Assert.Throws<ScriptException>(() => ScriptRunner.Parse("# comment\n" + line, "s.txt"));
        Assert.Contains("s.txt:2: " + expected, e.Message);
    }

    [Fact]
    public void Script_lines_parse_with_comments_and_indexed_targets()
    {
        var lines = ScriptRunner.Parse("at 0.5 click Menu#1.start_Btn # go\nat 2 hold W\n\nat 3 key 1\nat 4 quit");
        Assert.Equal(4, lines.Count);
        Assert.Equal(("click", "Menu#1.start_Btn", 0.5), (lines[0].Command, lines[0].Argument, lines[0].At));
        Assert.Equal(4, lines[2].LineNumber);
    }

    [Fact]
    public void Random_is_repeatable_and_keeps_its_bounds()
    {
        GameRandom.InitState(42);
        var a = Enumerable.Range(0, 50).Select(_ => GameRandom.Range(0, 3)).ToArray();
        GameRandom.InitState(42);
        var b = Enumerable.Range(0, 50).Select(_ => GameRandom.Range(0, 3)).ToArray();
        Assert.Equal(a, b);
        // For integers the upper bound is exclusive: Range(0, 3) gives 0 to 2, and the next check
        // shows that 2 does turn up. An empty range such as (5, 5) returns its lower bound.
        Assert.All(a, v => Assert.InRange(v, 0, 2));
        Assert.Contains(2, a);
        for (int i = 0; i < 1000; i++) Assert.InRange(GameRandom.Range(1f, 2f), 1f, 2f);
        Assert.Equal(5, GameRandom.Range(5, 5));
    }
}
