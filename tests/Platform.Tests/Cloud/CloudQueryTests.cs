/*
 * Runs CloudQuery.Run over five in-memory documents and compares only the ids that come back, in
 * order. Each call passes the documents, conditions, sorts and a limit, and the result is a list
 * of id and document pairs that Ids reduces to ids. The shared Teams set mixes whole and
 * fractional stars, a missing field and an upper-case name, so one set serves every ordering and
 * filter case.
 */
using Caprivolt.Platform.Cloud;

namespace Caprivolt.Platform.Tests.Cloud;

public class CloudQueryTests
{
    private static (string, CloudDocument) Doc(string id, params (string k, CloudValue v)[] fields)
        => (id, new CloudDocument(fields.Select(f => new KeyValuePair<string, CloudValue>(f.k, f.v))));

    private static readonly (string, CloudDocument)[] Teams =
    {
        Doc("t1", ("name", CloudValue.Text("alpha")), ("stars", CloudValue.Integer(40)), ("type", CloudValue.Text("open"))),
        Doc("t2", ("name", CloudValue.Text("beta")), ("stars", CloudValue.Double(55.5)), ("type", CloudValue.Text("closed"))),
        Doc("t3", ("name", CloudValue.Text("gamma")), ("stars", CloudValue.Integer(55)), ("type", CloudValue.Text("open"))),
        Doc("t4", ("name", CloudValue.Text("delta")), ("type", CloudValue.Text("open"))),
        Doc("t5", ("name", CloudValue.Text("Alpine")), ("stars", CloudValue.Integer(10)), ("type", CloudValue.Text("open")),
            ("tags", CloudValue.Array(new[] { CloudValue.Text("eu"), CloudValue.Integer(3) }))),
    };

    private static string[] Ids(List<(string id, CloudDocument doc)> r) => r.Select(x => x.id).ToArray();

    [Fact]
    public void A_condition_a_sort_and_a_limit_apply_in_that_order()
    {
        // Four teams are open; the sort gives t3 (55), t1 (40), t5 (10), and the limit then cuts
        // t5.
        var r = CloudQuery.Run(Teams, new[] { new CloudCondition("type", CloudCondition.Equal, CloudValue.Text("open")) },
            new[] { new CloudSort("stars", Descending: true) }, limit: 2);
        // t4 has no stars, so a sort on stars leaves it out; integers and doubles compare as numbers.
        Assert.Equal(new[] { "t3", "t1" }, Ids(r));
    }

    [Fact]
    public void Without_a_sort_results_go_by_id_and_a_range_orders_by_its_field()
    {
        // A limit of 0 means no limit: all five come back.
        Assert.Equal(new[] { "t1", "t2", "t3", "t4", "t5" }, Ids(CloudQuery.Run(Teams, [], [], 0)));

        var prefix = CloudQuery.Run(Teams, new[]
        {
            new CloudCondition("name", CloudCondition.GreaterOrEqual, CloudValue.Text("Al")),
            new CloudCondition("name", CloudCondition.LessOrEqual, CloudValue.Text("Al\uf8ff")),
        }, [], 50);
        // Ordinal text comparison: "alpha" (lower case) is not in the range of "Al".
        Assert.Equal(new[] { "t5" }, Ids(prefix));

        // The bound is strict, so t5 with exactly 10 stays out, as does t4 without stars.
        var stars = CloudQuery.Run(Teams, new[] { new CloudCondition("stars", CloudCondition.Greater, CloudValue.Integer(10)) }, [], 0);
        Assert.Equal(new[] { "t1", "t3", "t2" }, Ids(stars));
    }

    [Theory]
    [InlineData(CloudCondition.ArrayContains, "eu", new[] { "t5" })]
    [InlineData(CloudCondition.Less, "b", new[] { "t5", "t1" })]
    [InlineData(CloudCondition.Equal, "nobody", new string[0])]
    public void Text_conditions(string op, string value, string[] expected)
    {
        // Only t5 has tags; the other operators test name, where "beta" is greater than "b" and so
        // fails Less.
        var field = op == CloudCondition.ArrayContains ? "tags" : "name";
        Assert.Equal(expected, Ids(CloudQuery.Run(Teams, new[] { new CloudCondition(field, op, CloudValue.Text(value)) }, [], 0)));
    }
}
