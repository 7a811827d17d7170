namespace engine.automation;

/// <summary>The kinds of step an automation script can contain.</summary>
public enum AutomationStepKind
{
    /// <summary>"wait-scene NAME": wait until the named scene is the active one.</summary>
    WaitScene,

    /// <summary>"wait-object PATH": wait until the object exists and is active.</summary>
    WaitObject,

    /// <summary>"click PATH": press and release at the object's centre.</summary>
    Click,

    /// <summary>"drag PATH DX DY": press at the object's centre, move by (DX, DY) canvas units (y down), release.</summary>
    Drag,

    /// <summary>"type TEXT": type the rest of the line into whatever has keyboard focus.</summary>
    Type,

    /// <summary>"key NAME": press and release a key.</summary>
    Key,

    /// <summary>"wait SECONDS": let time pass.</summary>
    Wait,

    /// <summary>"screenshot FILE": save the window's next frame.</summary>
    Screenshot,

    /// <summary>"timeout SECONDS": change how long later steps wait for scenes and objects.</summary>
    Timeout,

    /// <summary>
    /// "click-all PATTERN [with CHILD] [text-of SOURCE]": click, one after another, every live object the wildcard
    /// pattern names that can be clicked; with "with", only those whose CHILD path is live; with "text-of", only
    /// those showing the same text as a live object SOURCE names.
    /// </summary>
    ClickAll,

    /// <summary>"repeat-until PATH [or PATH ...]": play the steps up to the matching "end" again and again until one of the objects is live.</summary>
    RepeatUntil,

    /// <summary>"end": closes the nearest open "repeat-until".</summary>
    End,

    /// <summary>"quit": end the run successfully.</summary>
    Quit,
}
