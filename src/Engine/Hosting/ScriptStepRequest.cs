using System.Numerics;

namespace Caprivolt.Engine.Hosting;

/// <summary>A game step's answer to <see cref="IScriptStepRun.Next"/>.</summary>
public readonly record struct ScriptStepRequest(ScriptStepRequestKind Kind, Vector2 Point, string? Reason)
{
    public static ScriptStepRequest Wait => new(ScriptStepRequestKind.Wait, default, null);

    public static ScriptStepRequest Done => new(ScriptStepRequestKind.Done, default, null);

    /// <summary>A press at a logical screen point (origin bottom-left, y up).</summary>
    public static ScriptStepRequest TapAt(Vector2 point) => new(ScriptStepRequestKind.Tap, point, null);

    public static ScriptStepRequest Fail(string reason) => new(ScriptStepRequestKind.Fail, default, reason);
}
