/*
 * Tests documents against one collection filter: Matches fetches the named field, then either
 * checks array membership, equality or order. Operators lists the accepted names, and IsRange
 * marks the four that need an ordering.
 */
namespace Caprivolt.Platform.Cloud;

/// <summary>One filter of a collection read as the plug-in received it.</summary>
public sealed record CloudCondition(string Field, string Operator, CloudValue Value)
{
    public const string ArrayContains = "arrayContains";
    public const string Equal = "equal";
    public const string Greater = "greater";
    public const string GreaterOrEqual = "greaterOrEqual";
    public const string Less = "less";
    public const string LessOrEqual = "lessOrEqual";

    public static readonly IReadOnlySet<string> Operators = new HashSet<string>(StringComparer.Ordinal)
    {
        ArrayContains, Equal, Greater, GreaterOrEqual, Less, LessOrEqual,
    };

    public bool IsRange => Operator is Greater or GreaterOrEqual or Less or LessOrEqual;

    /// <summary>Whether a document passes; a document without the field never does.</summary>
    public bool Matches(CloudDocument doc)
    {
        var v = doc.Get(Field);
        if (v is null) return false;
        if (Operator == ArrayContains) return v.Kind == CloudValueKind.Array && v.Items.Contains(Value);
        if (Operator == Equal) return v.Equals(Value);
        // A null result means the two values have no order between them, so a range filter rejects
        // the document.
        var c = v.CompareTo(Value);
        if (c is null) return false;
        // The last arm serves LessOrEqual, which is what remains once Operator is one of
        // Operators.
        return Operator switch
        {
            Greater => c > 0,
            GreaterOrEqual => c >= 0,
            Less => c < 0,
            _ => c <= 0,
        };
    }
}
