namespace Caprivolt.Engine.UI;

/// <summary>
/// Sizes a component asks of a layout along each axis; a negative value means "no opinion". When several
/// components on one object answer, the highest <see cref="layoutPriority"/> wins.
/// </summary>
public interface ILayoutElement
{
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
    int layoutPriority { get; }

    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
}
