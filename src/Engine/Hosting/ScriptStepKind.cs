namespace Caprivolt.Engine.Hosting;

/// <summary>The steps a host script knows, by their names in the file.</summary>
public enum ScriptStepKind
{
    /// <summary><c>wait SECONDS</c></summary>
    Wait,
    /// <summary><c>wait-until PATH [TIMEOUT]</c></summary>
    WaitUntil,
    /// <summary><c>click PATH</c></summary>
    Click,
    /// <summary><c>tap X Y</c></summary>
    Tap,
    /// <summary><c>key NAME</c></summary>
    Key,
    /// <summary><c>shot FILE</c></summary>
    Shot,
    /// <summary><c>window-shot FILE</c></summary>
    WindowShot,
    /// <summary><c>expect-active PATH</c></summary>
    ExpectActive,
    /// <summary><c>expect-text PATH TEXT</c></summary>
    ExpectText,
    /// <summary><c>expect-scene NAME</c></summary>
    ExpectScene,
    /// <summary><c>quit</c></summary>
    Quit,
    /// <summary><c>focus out</c>, <c>focus in</c></summary>
    Focus,
    /// <summary><c>tree FILE</c></summary>
    Tree,
    /// <summary><c>wait-name NAME [TIMEOUT]</c></summary>
    WaitName,
    /// <summary><c>click-name NAME</c></summary>
    ClickName,
    /// <summary><c>type TEXT</c></summary>
    Type,
    /// <summary><c>fill PATH TEXT</c></summary>
    Fill,
    /// <summary>A step of the game's <see cref="IScriptStepHandler"/>.</summary>
    Extension,
}
