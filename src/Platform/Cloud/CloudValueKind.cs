namespace Caprivolt.Platform.Cloud;

/// <summary>The kinds of value a stored document field holds.</summary>
public enum CloudValueKind
{
    Text,
    Integer,
    Double,
    Boolean,
    Timestamp,
    Array,
}
