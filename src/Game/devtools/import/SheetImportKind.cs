namespace Caprivolt.Game.DevTools;

/// <summary>What one import run covers.</summary>
[Flags]
public enum SheetImportKind
{
    master = 1,
    texts = 2,
    words = 4,
    tasks = 8,
    levels = 16,
    all = master | texts | words | tasks | levels,
}
