namespace Caprivolt.Engine.UI;

/// <summary>
/// Overrides the sizes its object asks of a layout group (values below 0 leave them to other
/// components), or takes it out of the group's layout altogether.
/// </summary>
public class LayoutElement : Behaviour, ILayoutElement
{
    public bool ignoreLayout { get; set; }
    public float minWidth { get; set; } = -1;
    public float minHeight { get; set; } = -1;
    public float preferredWidth { get; set; } = -1;
    public float preferredHeight { get; set; } = -1;
    public float flexibleWidth { get; set; } = -1;
    public float flexibleHeight { get; set; } = -1;
    public int layoutPriority { get; set; } = 1;

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
}
