namespace Caprivolt.Engine;

/// <summary>A component told when the application window loses or regains the input focus.</summary>
public interface IApplicationFocusHandler
{
    void OnApplicationFocus(bool hasFocus);
}
