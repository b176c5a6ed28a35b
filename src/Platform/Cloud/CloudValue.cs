/*
 * Holds one immutable field value as a kind plus the slot that belongs to that kind, with
 * equality, hashing, ordering and text output that switch on the kind. Values come from the static
 * factories, because the constructor is private. Equals, GetHashCode and CompareTo share one rule
 * for numbers and must change together: two integers compare as exact 64-bit values, and a pair
 * with a double in it goes through AsDouble.
 */
using System.Globalization;

namespace Caprivolt.Platform.Cloud;

/// <summary>
/// One stored field value. Every whole number is a 64-bit integer whatever width was written; a
/// timestamp is whole milliseconds since 1970-01-01 of the written clock reading; an array holds
/// scalars only. Numbers compare by value across integer and double, as the cloud database does.
/// </summary>
public sealed class CloudValue : IEquatable<CloudValue>
{
    /// <summary>
    /// Slots that do not belong to the kind keep their defaults: a null text, zero numbers, false,
    /// and an empty Items list rather than null, so Items can be read on a value of another kind.
    /// </summary>
    private CloudValue(CloudValueKind kind, string? text = null, long integer = 0, double number = 0, bool flag = false,
        IReadOnlyList<CloudValue>? items = null)
    {
        Kind = kind;
        TextValue = text;
        IntegerValue = integer;
        DoubleValue = number;
        BooleanValue = flag;
        Items = items ?? System.Array.Empty<CloudValue>();
    }

    public CloudValueKind Kind { get; }

    public string? TextValue { get; }

    /// <summary>The integer, or the milliseconds of a timestamp.</summary>
    public long IntegerValue { get; }

    public double DoubleValue { get; }

    public bool BooleanValue { get; }

    public IReadOnlyList<CloudValue> Items { get; }

    public bool IsNumber => Kind is CloudValueKind.Integer or CloudValueKind.Double;

    /// <summary>
    /// Meaningful only when IsNumber is true. For other kinds it returns the integer slot, which is
    /// 0 for a text and the milliseconds for a timestamp.
    /// </summary>
    public double AsDouble => Kind == CloudValueKind.Double ? DoubleValue : IntegerValue;

    public static CloudValue Text(string s) => new(CloudValueKind.Text, text: s);

    public static CloudValue Integer(long v) => new(CloudValueKind.Integer, integer: v);

    public static CloudValue Double(double v) => new(CloudValueKind.Double, number: v);

    public static CloudValue Boolean(bool v) => new(CloudValueKind.Boolean, flag: v);

    public static CloudValue Timestamp(long millisecondsSince1970) => new(CloudValueKind.Timestamp, integer: millisecondsSince1970);

    public static CloudValue Array(IEnumerable<CloudValue> items)
    {
        // The sequence is copied, so it is enumerated once and later changes to the caller's
        // collection do not reach this value.
        var list = items.ToList();
        // With nesting refused, the calls of Equals and ToString on the items go one level deep at
        // most.
        if (list.Exists(i => i.Kind == CloudValueKind.Array)) throw new ArgumentException("arrays hold scalars only", nameof(items));
        return new(CloudValueKind.Array, items: list);
    }

    public bool Equals(CloudValue? other)
    {
        if (other is null) return false;
        // Numbers are matched before the kind check, so Integer 2 equals Double 2.0. Double.Equals
        // also makes NaN equal to NaN, which the == operator would not.
        if (IsNumber && other.IsNumber)
            return (Kind == CloudValueKind.Integer && other.Kind == CloudValueKind.Integer) ? IntegerValue == other.IntegerValue : AsDouble.Equals(other.AsDouble);
        if (Kind != other.Kind) return false;
        return Kind switch
        {
            CloudValueKind.Text => string.Equals(TextValue, other.TextValue, StringComparison.Ordinal),
            CloudValueKind.Boolean => BooleanValue == other.BooleanValue,
            CloudValueKind.Timestamp => IntegerValue == other.IntegerValue,
            CloudValueKind.Array => Items.SequenceEqual(other.Items),
            _ => false,
        };
    }

    public override bool Equals(object? obj) => obj is CloudValue v && Equals(v);

    /// <summary>
    /// Equal values must hash alike, so an integer hashes through its double: Integer 2 and Double
    /// 2.0 give the same hash. Arrays hash by their count alone, which stays true to that rule
    /// whatever the items are.
    /// </summary>
    public override int GetHashCode() => Kind switch
    {
        CloudValueKind.Integer => AsDouble.GetHashCode(),
        CloudValueKind.Double => DoubleValue.GetHashCode(),
        CloudValueKind.Text => StringComparer.Ordinal.GetHashCode(TextValue!),
        CloudValueKind.Boolean => BooleanValue.GetHashCode(),
        CloudValueKind.Timestamp => HashCode.Combine(Kind, IntegerValue),
        _ => HashCode.Combine(Kind, Items.Count),
    };

    /// <summary>
    /// Order of two values of comparable kinds (numbers with numbers, texts ordinal, booleans,
    /// timestamps); null when the kinds cannot be compared.
    /// </summary>
    public int? CompareTo(CloudValue other)
    {
        if (IsNumber && other.IsNumber)
        {
            if (Kind == CloudValueKind.Integer && other.Kind == CloudValueKind.Integer) return IntegerValue.CompareTo(other.IntegerValue);
            return AsDouble.CompareTo(other.AsDouble);
        }
        // A null result means "no order", not "equal". Two arrays also end in null, from the last
        // case below, so callers need a fallback such as the kind ranking in CloudQuery.
        if (Kind != other.Kind) return null;
        return Kind switch
        {
            CloudValueKind.Text => string.CompareOrdinal(TextValue, other.TextValue),
            CloudValueKind.Boolean => BooleanValue.CompareTo(other.BooleanValue),
            CloudValueKind.Timestamp => IntegerValue.CompareTo(other.IntegerValue),
            _ => null,
        };
    }

    public override string ToString() => Kind switch
    {
        CloudValueKind.Text => TextValue!,
        CloudValueKind.Integer => IntegerValue.ToString(CultureInfo.InvariantCulture),
        CloudValueKind.Double => DoubleValue.ToString("R", CultureInfo.InvariantCulture),
        CloudValueKind.Boolean => BooleanValue ? "true" : "false",
        CloudValueKind.Timestamp => "@" + IntegerValue.ToString(CultureInfo.InvariantCulture),
        _ => "[" + string.Join(", ", Items) + "]",
    };
}
