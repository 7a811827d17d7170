using System.Collections;
using engine;
using engine.ui;

namespace veltrane.ui;

/// <summary>Types its label's text out one character per <see cref="delay"/> whenever it becomes active, then reports.</summary>
public sealed class TutorialText : Component
{
    private Coroutine? typing;

    public Text? text;
    public string label = string.Empty;
    public int currentIndex;

    /// <summary>Seconds (game time) between two characters.</summary>
    public float delay = 0.3f;

    /// <summary>Runs once the whole text shows.</summary>
    public UIEvent onTextComplete { get; } = new();

    public bool IsTyping => typing is not null;

    public override void Awake()
    {
        text ??= GetComponent<Text>();
        if (label.Length == 0) label = text?.Value ?? string.Empty;
    }

    public override void OnEnable()
    {
        if (text is not null) text.Value = string.Empty;
        currentIndex = 0;
        typing = StartCoroutine(Type());
    }

    public override void OnDisable() => typing = null;

    private IEnumerator Type()
    {
        while (currentIndex <= label.Length)
        {
            if (text is not null) text.Value = label[..currentIndex];
            currentIndex++;
            yield return new WaitForSeconds(delay);
        }

        typing = null;
        Log.Info("Done: " + label);
        onTextComplete.Invoke(Log);
    }
}
