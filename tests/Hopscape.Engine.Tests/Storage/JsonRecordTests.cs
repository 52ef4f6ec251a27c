/*
 * Pins down the JSON text that JsonRecord writes for plain classes with public fields, and how it
 * reads such text into existing or new objects. The nested classes are sample records covering
 * enums, arrays, lists and records within records. ToJson is compared with exact strings,
 * FromJsonOverwrite is checked for what it changes and what it leaves alone, and TryFromJson
 * closes the round trip.
 */
namespace Hopscape.Engine.Tests.Storage;

public class JsonRecordTests
{
    /// <summary>
    /// Values are written as their numbers, 0, 1 and 2 in this order, so reordering the members
    /// would change the expected JSON.
    /// </summary>
    public enum Status { Normal, Moved, Showed }

    public class Entry { public int id; public List<Status> statusBlocks = new(); }
    public class AllEntries { public List<Entry> mapStatusModels = new(); }

    public class Star { public int level; public int star; }
    /// <summary>
    /// Field names are the JSON keys and their declaration order is the output order. The non-zero
    /// defaults help show whether a field was left untouched by a read.
    /// </summary>
    public class Progress
    {
        public int typePlayer;
        public int maxLevel = 1;
        public int[] amountPuzzle = new int[4];
        public bool[] isBuy = { true, false, false, false };
        public List<Star> starLevels = new();
    }

    public class Nested { public string title = "t"; public Inner inner = new(); }
    public class Inner { public int a = 1; public float b = 2.5f; }

    [Fact]
    public void Writes_compact_objects_in_field_order_with_enums_as_integers()
    {
        var ms = new AllEntries();
        ms.mapStatusModels.Add(new Entry { id = 0, statusBlocks = { Status.Moved, Status.Normal, Status.Showed, Status.Showed } });
        ms.mapStatusModels.Add(new Entry { id = 2, statusBlocks = { Status.Normal, Status.Moved } });
        Assert.Equal("{\"mapStatusModels\":[{\"id\":0,\"statusBlocks\":[1,0,2,2]},{\"id\":2,\"statusBlocks\":[0,1]}]}", JsonRecord.ToJson(ms));

        var p = new Progress { maxLevel = 2 };
        p.starLevels.Add(new Star { level = 1, star = 3 });
        p.starLevels.Add(new Star { level = 2, star = 0 });
        Assert.Equal("{\"typePlayer\":0,\"maxLevel\":2,\"amountPuzzle\":[0,0,0,0],\"isBuy\":[true,false,false,false],\"starLevels\":[{\"level\":1,\"star\":3},{\"level\":2,\"star\":0}]}",
            JsonRecord.ToJson(p));
    }

    /// <summary>
    /// Fields the text does not name keep their values, and the unknown key "extra" is ignored
    /// without failing the read. An array is not merged by position: four flags become the two in
    /// the text.
    /// </summary>
    [Fact]
    public void Reading_overwrites_named_fields_keeps_the_rest_and_replaces_lists_whole()
    {
        var p = new Progress { maxLevel = 5, typePlayer = 2 };
        Assert.True(JsonRecord.FromJsonOverwrite("{\"maxLevel\":7,\"isBuy\":[true,true],\"extra\":1}", p));
        Assert.Equal(7, p.maxLevel);
        Assert.Equal(2, p.typePlayer);
        Assert.Equal(new[] { true, true }, p.isBuy);

        var n = new Nested { title = "keep" };
        n.inner.b = 9;
        Assert.True(JsonRecord.FromJsonOverwrite("{\"inner\":{\"a\":4}}", n));
        Assert.Equal("keep", n.title);
        Assert.Equal(4, n.inner.a);
        Assert.Equal(9f, n.inner.b); // nested records keep what the text leaves out
    }

    /// <summary>
    /// A read is all or nothing. In the truncated and wrong-type cases maxLevel 7 comes before the
    /// fault, yet the object must still hold 3 afterwards, so values cannot be stored as they are
    /// parsed.
    /// </summary>
    [Theory]
    [InlineData("{\"maxLevel\":7,\"typePlayer\":")]          // truncated
    [InlineData("not json")]
    [InlineData("[1,2,3]")]                                   // not an object
    [InlineData("{\"maxLevel\":7,\"typePlayer\":\"two\"}")]   // wrong type after a good field
    [InlineData("{\"maxLevel\":7.5}")]                        // not a whole number
    [InlineData("{\"isBuy\":[true,1]}")]
    [InlineData("")]
    public void Malformed_text_changes_nothing_and_is_logged(string text)
    {
        // The host is created before the read because the failure is looked up in its log. The
        // third argument below is a label that must appear in the message.
        using var t = new TestHost();
        var p = new Progress { maxLevel = 3, typePlayer = 1 };
        Assert.False(JsonRecord.FromJsonOverwrite(text, p, "UserData"));
        Assert.Equal(3, p.maxLevel);
        Assert.Equal(1, p.typePlayer);
        Assert.Equal(new[] { true, false, false, false }, p.isBuy);
        Assert.True(t.Log.Contains("UserData"));
    }

    [Fact]
    public void What_is_written_reads_back()
    {
        var p = new Progress { typePlayer = 3, maxLevel = 9, amountPuzzle = new[] { 1, 2, 3, 4 } };
        p.starLevels.Add(new Star { level = 4, star = 2 });
        Assert.True(JsonRecord.TryFromJson<Progress>(JsonRecord.ToJson(p), out var back));
        // The JSON texts are compared because these classes do not define equality, so comparing
        // the objects would only compare references.
        Assert.Equal(JsonRecord.ToJson(p), JsonRecord.ToJson(back));
        // A null string is written as an empty one, so null does not survive a round trip.
        Assert.Equal("{\"title\":\"\",\"inner\":{\"a\":1,\"b\":2.5}}", JsonRecord.ToJson(new Nested { title = null! }));
    }
}
