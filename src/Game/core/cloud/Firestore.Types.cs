namespace Caprivolt.Game.Core;

public sealed partial class Firestore
{
    /// <summary>One filter of a collection read: the field, the value it is compared with, and how.</summary>
    public sealed class Condition
    {
        public enum ConditionType
        {
            arrayContains = 0,
            equal = 1,
            greater = 2,
            greaterOrEqual = 3,
            less = 4,
            lessOrEqual = 5,
        }

        public string paramName;
        public object paramValue;
        public ConditionType condition;

        public Condition(string paramName, object paramValue, ConditionType condition)
        {
            this.paramName = paramName;
            this.paramValue = paramValue;
            this.condition = condition;
        }
    }

    /// <summary>One order of a collection read.</summary>
    public sealed class Sort
    {
        public enum SortType
        {
            ascending = 0,
            descending = 1,
        }

        public string paramName;
        public SortType sortType;

        public Sort(string paramName, SortType sortType)
        {
            this.paramName = paramName;
            this.sortType = sortType;
        }
    }

    /// <summary>One changed document of a collection-listener push; <see cref="newIndex"/> is -1 for a removed document.</summary>
    public sealed class DocumentListenerResult
    {
        public string id = "";
        public int oldIndex;
        public int newIndex;
        public OrderedDictionary<string, object?> data = new();
    }
}
