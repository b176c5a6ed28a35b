/*
 * Fixes the exact text that Firestore exchanges with the native plug-in, in both directions.
 * Writer tests compare dictionaries, arrays, conditions and sort orders with literal strings, so
 * any change of format shows up here. Reader tests feed typed entries to string2Dictionary and
 * check which values come out and which are left out. The escaping test joins the two sides by
 * writing with Firestore and reading back with PluginWire. All the calls are static and need no
 * rig.
 */
using Caprivolt.Game.Core;
using Caprivolt.Platform.Cloud;

namespace Caprivolt.Game.Tests.Cloud;

/// <summary>The wrapper's writer golden strings and its reader's type table.</summary>
public class FirestoreTextTests
{
    /// <summary>
    /// The 250 milliseconds are there to show that the fraction of a second survives; the value is
    /// written as 1741609815250.
    /// </summary>
    private static readonly DateTime WonAt = new(2025, 3, 10, 12, 30, 15, 250, DateTimeKind.Utc);

    [Fact]
    public void A_won_level_is_written_as_six_typed_entries_in_order()
    {
        // Entries are written in the order the dictionary yields them, so an ordered one is needed
        // to compare the whole string.
        var record = new OrderedDictionary<string, object?>
        {
            ["level"] = 12, ["score"] = 3400L, ["stars"] = 3, ["freeMoves"] = 4, ["attempts"] = 2, ["date"] = WonAt,
        };
        // The type name comes from the value's runtime type: 3400L is written as Int64 and the
        // plain integers as Int32.
        Assert.Equal(
            "level\\,System.Int32\\,12;score\\,System.Int64\\,3400;stars\\,System.Int32\\,3;freeMoves\\,System.Int32\\,4;"
            + "attempts\\,System.Int32\\,2;date\\,System.DateTime\\,1741609815250;",
            Firestore.dictionaryToString(record));
    }

    [Fact]
    public void Writer_forms_of_every_kind()
    {
        Assert.Equal("", Firestore.dictionaryToString(new Dictionary<string, object?>()));
        // A null value is left out altogether, so this form cannot carry "set to null".
        Assert.Equal("b\\,System.Boolean\\,True;", Firestore.dictionaryToString(new Dictionary<string, object?> { ["a"] = null, ["b"] = true }));
        // A list is a single entry whose value is a run of type and value pairs, each piece ended
        // by a percent sign.
        Assert.Equal("items\\,System.Collections.Generic.List`1[System.Object]\\,System.Int64%5%System.Int64%7%;",
            Firestore.dictionaryToString(new Dictionary<string, object?> { ["items"] = new List<object> { 5L, 7L } }));
        // Numbers must not depend on the machine's culture: the decimal mark is a point and large
        // values keep the exponent form.
        Assert.Equal("x\\,System.Double\\,0.1;y\\,System.Double\\,1E+20;n\\,System.Int32\\,-3;",
            Firestore.dictionaryToString(new Dictionary<string, object?> { ["x"] = 0.1, ["y"] = 1e20, ["n"] = -3 }));
        // A bare array has no field names, so type and value are split by a lone backslash. The
        // null element is skipped and leaves no gap.
        Assert.Equal("System.String\\abc;System.Int32\\7;", Firestore.arrayObjectsToString(new List<object?> { "abc", null, 7 }));

        // Null stays null while an empty list becomes empty text, so the two remain distinct for
        // the receiver.
        Assert.Null(Firestore.conditionArrayToString(null));
        Assert.Equal("", Firestore.conditionArrayToString(new List<Firestore.Condition>()));
        // Each condition is field, operator, type and value, ended by #. The date 1970-01-01 is
        // the zero point of the millisecond count and so appears as 0.
        Assert.Equal("level;greaterOrEqual;System.Int32;5#date;less;System.DateTime;0#",
            Firestore.conditionArrayToString(new List<Firestore.Condition>
            {
                new("level", 5, Firestore.Condition.ConditionType.greaterOrEqual),
                new("date", new DateTime(1970, 1, 1), Firestore.Condition.ConditionType.less),
            }));
        Assert.Null(Firestore.sortArrayToString(null));
        Assert.Equal("score;descending#name;ascending#", Firestore.sortArrayToString(new List<Firestore.Sort>
        {
            new("score", Firestore.Sort.SortType.descending), new("name", Firestore.Sort.SortType.ascending),
        }));
    }

    /// <summary>
    /// The three kinds must give the same number: the clock reading is taken as it stands, with no
    /// shift for a time zone.
    /// </summary>
    [Theory]
    [InlineData(DateTimeKind.Utc)]
    [InlineData(DateTimeKind.Local)]
    [InlineData(DateTimeKind.Unspecified)]
    public void A_date_goes_as_milliseconds_of_its_own_clock_reading_truncated_toward_zero(DateTimeKind kind)
    {
        // A millisecond has 10,000 ticks, so 9,999 extra ticks are just short of one more and are
        // dropped.
        Assert.Equal(1741609815250, Firestore.toMilliseconds(DateTime.SpecifyKind(WonAt.AddTicks(9999), kind)));
        // This lies 1.9999 milliseconds before 1970. Cutting toward zero gives -1, where rounding
        // down would give -2.
        Assert.Equal(-1, Firestore.toMilliseconds(DateTime.SpecifyKind(new DateTime(1970, 1, 1).AddTicks(-19_999), kind)));
    }

    /// <summary>User text can never end a field, end the record or add a field; plain text is unchanged.</summary>
    [Theory]
    [InlineData("Max", "Max")]
    [InlineData("x;coins\\,System.Int64\\,999", "x\\1coins\\0,System.Int64\\0,999")]
    [InlineData("a|b#c%d", "a\\2b\\3c\\4d")]
    public void Text_values_carry_the_separators_escaped(string name, string wire)
    {
        // The same text goes in as a plain value and as a list element, because lists add the
        // percent sign as a separator of their own.
        var data = Firestore.dictionaryToString(new Dictionary<string, object?> { ["name"] = name, ["tags"] = new List<object> { name } });
        Assert.StartsWith("name\\,System.String\\," + wire + ";", data, StringComparison.Ordinal);

        var read = PluginWire.ReadFieldMap(data);
        // Exactly two fields must come back. If the semicolon in the second sample were not
        // escaped, its text would add a field named coins.
        Assert.Equal(new[] { "name", "tags" }, read.Fields.Select(f => f.Key));
        Assert.Equal(name, read.Get("name")!.TextValue);
        Assert.Equal(name, read.Get("tags")!.Items.Single().TextValue);
    }

    [Fact]
    public void A_field_name_or_value_that_cannot_travel_is_left_out()
    {
        // Only "ok" survives: "bad;name" contains a separator, a bare object has no written form,
        // and null is skipped. The unusable entries do not stop the rest from being written.
        Assert.Equal("ok\\,System.Int32\\,1;", Firestore.dictionaryToString(new Dictionary<string, object?>
        {
            ["bad;name"] = 1, ["ok"] = 1, ["thing"] = new object(), ["nested"] = null,
        }));
    }

    /// <summary>
    /// Each row gives a type name, its text and the value expected, where null means that the field
    /// must be absent. The large negative number does not fit in 32 bits, so it shows that whole
    /// numbers are read as 64-bit. An Objective-C number becomes a long or a double depending on
    /// its text, and an Objective-C boolean accepts only 1 and 0, unlike the words used by Java.
    /// </summary>
    public static TheoryData<string, string, object?> ReaderRows => new()
    {
        { Firestore.java_string_class, "abc", "abc" },
        { Firestore.java_string_class, "a\\1b\\3", "a;b#" },
        { Firestore.objc_string_class, "abc", "abc" },
        { Firestore.objc_string2_class, "abc", "abc" },
        { Firestore.java_long_class, "5", 5L },        // whatever width was written
        { Firestore.java_long_class, "-9000000000", -9000000000L },
        { Firestore.java_long_class, "5.5", null },
        { Firestore.java_double_class, "2.5", 2.5 },
        { Firestore.java_double_class, "1E+20", 1e20 },
        { Firestore.java_boolean_class, "TRUE", true },
        { Firestore.java_boolean_class, "false", false },
        { Firestore.java_boolean_class, "yes", null },
        { Firestore.java_timestamp_class, "0", new DateTime(1970, 1, 1) },
        { Firestore.objc_timestamp_class, "1741609815250", new DateTime(2025, 3, 10, 12, 30, 15, 250) },
        { Firestore.objc_number_class, "7", 7L },
        { Firestore.objc_number_class, "7.25", 7.25 },
        { Firestore.objc_number_class, "x", null },
        { Firestore.objc_boolean_class, "1", true },
        { Firestore.objc_boolean_class, "0", false },
        { Firestore.objc_boolean_class, "2", null },
        { "java.math.BigDecimal", "1", null },
    };

    [Theory]
    [MemberData(nameof(ReaderRows))]
    public void Reader_type_table(string typeName, string text, object? expected)
    {
        var map = Firestore.string2Dictionary("v" + Firestore.split_comma + typeName + Firestore.split_comma + text + ";");
        // An unreadable value removes its field instead of storing null or throwing, so callers
        // have to test for the key.
        if (expected is null) Assert.False(map.ContainsKey("v"));
        else Assert.Equal(expected, map["v"]);
    }

    [Fact]
    public void Reader_skips_broken_pieces_and_keeps_the_rest()
    {
        // One record mixes faulty entries with sound ones to show that reading carries on after
        // each fault. The list has seven pieces, which make three pairs and one left over; the
        // middle pair names a nested list.
        var map = Firestore.string2Dictionary(
            "name\\,java.lang.String\\,;"                                  // empty value: absent
            + "a\\,java.lang.Long;"                                          // two parts
            + ";;"
            + "list\\,java.util.ArrayList\\,java.lang.Long%5%java.util.ArrayList%x%java.lang.Long%7%java.lang.String;"
            + "coins\\,java.lang.Long\\,100;");
        Assert.Equal(new[] { "list", "coins" }, map.Keys);
        // The nested list element is skipped; the trailing unpaired piece is ignored.
        Assert.Equal(new List<object> { 5L, 7L }, map["list"]);
        // Empty text gives an empty map, not null.
        Assert.Empty(Firestore.string2Dictionary(""));
    }
}
