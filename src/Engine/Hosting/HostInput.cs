using System.Numerics;

namespace Caprivolt.Engine.Hosting;

/// <summary>
/// Combines what the devices reported with what a script is pressing into the world's input.
/// The backend writes into its own state so a script's held pointer is not released by an idle
/// mouse; the world's state then sees one consistent button with its own edges.
/// </summary>
internal sealed class HostInput
{
    private static readonly Key[] Keys = Array.FindAll(Enum.GetValues<Key>(), k => k != Key.None);

    private Vector2 lastDevicePointer;
    private bool scriptPointerShown;

    /// <summary>The backend's view of the devices for the coming frame.</summary>
    public InputState Device { get; } = new();

    public void Merge(ScriptRunner? script, InputState target)
    {
        target.BeginFrame();

        bool devicePointerMoved = Device.PointerPosition != lastDevicePointer;
        lastDevicePointer = Device.PointerPosition;
        if (script is { DrivesPointer: true })
        {
            target.SetPointer(script.PointerPosition, true);
            target.SetPointerButton(script.PointerHeld);
            scriptPointerShown = true;
        }
        else
        {
            // After a scripted click the pointer stays where it was until the mouse moves.
            if (devicePointerMoved || !scriptPointerShown)
            {
                target.SetPointer(Device.PointerPosition, Device.PointerPresent);
                scriptPointerShown = false;
            }
            // A press and release inside one device frame still reaches the world as both edges.
            if (Device.PointerWentDown && Device.PointerWentUp) target.SetPointerButton(!Device.PointerHeld);
            target.SetPointerButton(Device.PointerHeld);
        }

        var scriptKey = script?.HeldKey;
        foreach (var k in Keys)
        {
            bool held = Device.KeyHeld(k) || scriptKey == k;
            if (Device.KeyWentDown(k) && Device.KeyWentUp(k)) target.SetKey(k, !held);
            target.SetKey(k, held);
        }

        var typed = Device.TypedText + (script?.TypedText ?? "");
        if (typed.Length > 0) target.Type(typed);
        if (Device.ScrollDelta != 0) target.Scroll(Device.ScrollDelta);
    }
}
