/*
 * Checks how PluginWire turns the plug-in's text arguments into typed values and turns documents
 * back into answer text. Reading covers field maps, array elements, conditions and sorts; writing
 * covers the payload, which uses other type names than the input. In both directions separators
 * inside a text travel as a backslash and a digit, so the samples contain such escapes.
 */
using Caprivolt.Platform.Cloud;

namespace Caprivolt.Platform.Tests.Cloud;

public class PluginWireTests
{
    [Fact]
    public void The_wrappers_field_map_is_read_with_every_kind_and_integers_held_as_64_bit()
    {
        // Inside a list, type and value are parted by percent signs, so a percent sign in an
        // element must travel as \4; likewise \1 stands for a semicolon in name.
        var doc = PluginWire.ReadFieldMap(
            "level\\,System.Int32\\,12;score\\,System.Int64\\,3400;ratio\\,System.Double\\,0.25;won\\,System.Boolean\\,True;"
            + "date\\,System.DateTime\\,1700000000123;name\\,System.String\\,a\\1b;"
            + "items\\,System.Collections.Generic.List`1[System.Object]\\,System.Int64%5%System.String%x\\4%;");

        // The fields keep the order of the text.
        Assert.Equal(new[] { "level", "score", "ratio", "won", "date", "name", "items" }, doc.Fields.Select(f => f.Key));
        Assert.Equal(CloudValue.Integer(12), doc.Get("level"));
        Assert.Equal(CloudValueKind.Integer, doc.Get("level")!.Kind);
        Assert.Equal(CloudValue.Double(0.25), doc.Get("ratio"));
        Assert.Equal(CloudValue.Boolean(true), doc.Get("won"));
        Assert.Equal(CloudValue.Timestamp(1700000000123), doc.Get("date"));
        Assert.Equal("a;b", doc.Get("name")!.TextValue);
        Assert.Equal(new[] { CloudValue.Integer(5), CloudValue.Text("x%") }, doc.Get("items")!.Items);
    }

    [Fact]
    public void An_emptied_list_and_an_empty_text_are_read_as_empty_values_not_dropped()
    {
        var problems = new List<string>();
        var doc = PluginWire.ReadFieldMap(
            "skipped\\,System.Collections.Generic.List`1[System.Object]\\,;name\\,System.String\\,;level\\,System.Int32\\,3;", problems);
        // An empty value after the last separator is still a value, so it is no problem to report.
        Assert.Empty(problems);
        Assert.Empty(doc.Get("skipped")!.Items);
        Assert.Equal("", doc.Get("name")!.TextValue);
        Assert.Equal(CloudValue.Integer(3), doc.Get("level"));
    }

    [Fact]
    public void Pieces_that_cannot_be_read_are_left_out_and_reported()
    {
        var problems = new List<string>();
        // Three pieces are unreadable: x is no number, Decimal is not an accepted type, and c has
        // no value part. Reading goes on after each, so d is kept.
        var doc = PluginWire.ReadFieldMap("a\\,System.Int32\\,x;b\\,System.Decimal\\,1;c\\,System.Int32;d\\,System.Int32\\,4;", problems);
        Assert.Equal(new[] { "d" }, doc.Fields.Select(f => f.Key));
        Assert.Equal(3, problems.Count);
    }

    [Fact]
    public void A_payload_uses_the_answer_side_type_names()
    {
        var doc = new CloudDocument();
        doc.Set("name", CloudValue.Text("Max; the #1"));
        doc.Set("coins", CloudValue.Integer(100));
        doc.Set("time", CloudValue.Double(1.5));
        doc.Set("rated", CloudValue.Boolean(false));
        doc.Set("lastUpdate", CloudValue.Timestamp(0));
        doc.Set("completelevels", CloudValue.Array(new[] { CloudValue.Integer(3400), CloudValue.Integer(-1) }));
        doc.Set("none", CloudValue.Array(Array.Empty<CloudValue>()));

        // The semicolon in name becomes \1 and the hash sign \3. The empty array "none" is left
        // out altogether, so an answer does not show that the field exists.
        Assert.Equal(
            "name\\,java.lang.String\\,Max\\1 the \\31;coins\\,java.lang.Long\\,100;time\\,java.lang.Double\\,1.5;rated\\,java.lang.Boolean\\,false;"
            + "lastUpdate\\,com.google.firebase.Timestamp\\,0;completelevels\\,java.util.ArrayList\\,java.lang.Long%3400%java.lang.Long%-1%;",
            PluginWire.WritePayload(doc));
    }

    [Fact]
    public void Array_elements_conditions_and_sorts_are_read_by_their_separators()
    {
        // Array elements have a lone backslash between type and value, not the backslash and comma
        // of a field map.
        Assert.Equal(new[] { CloudValue.Text("abc"), CloudValue.Integer(7) },
            PluginWire.ReadArrayElements("System.String\\abc;System.Int32\\7;"));

        var c = PluginWire.ReadConditions("level;greaterOrEqual;System.Int32;5#name;equal;System.String;a\\3b#");
        Assert.Equal(new CloudCondition("level", CloudCondition.GreaterOrEqual, CloudValue.Integer(5)), c[0]);
        // A condition ends at a hash sign, so one inside its value is sent as \3 and restored only
        // after the split.
        Assert.Equal("a#b", c[1].Value.TextValue);

        Assert.Equal(new[] { new CloudSort("stars", true), new CloudSort("name", false) },
            PluginWire.ReadSorts("stars;descending#name;ascending#"));
        // Callers may pass null for no conditions.
        Assert.Empty(PluginWire.ReadConditions(null));
    }
}
