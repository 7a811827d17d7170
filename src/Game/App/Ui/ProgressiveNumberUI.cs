using engine;
using engine.ui;

namespace veltrane.ui;

/// <summary>A number label that counts up or down to a new value one step per frame, finishing within about a second.</summary>
public sealed class ProgressiveNumberUI : Component
{
    public const float MAX_TIME_UPDATE = 0.4f;
    public const float MIN_DELAY = 0.0004f;
    public const float MAX_DELAY = 0.04f;

    private Text? label;
    private int currentValue;
    private int targetValue;
    private bool increment = true;
    private bool valueChanged;
    private float delay = 0.05f;
    private float timer;
    private float totalTimeToUpdate;
    private Action? updateDoneEvent;

    /// <summary>The label shown; the component's own <see cref="Text"/> when not set.</summary>
    public Text? Label
    {
        get => label ??= OwnLabel();
        set => label = value;
    }

    public int CurrentValue => currentValue;

    /// <summary>True while a count is running.</summary>
    public bool IsCounting => valueChanged;

    /// <summary>The value shown as text; setting an empty text shows nothing and counts from 0.</summary>
    public string text
    {
        get => currentValue.ToString(System.Globalization.CultureInfo.InvariantCulture);
        set
        {
            if (string.IsNullOrEmpty(value))
            {
                currentValue = 0;
                Show(string.Empty);
                return;
            }

            currentValue = int.TryParse(value, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var parsed) ? parsed : 0;
            Show(currentValue);
        }
    }

    /// <summary>Counts by <paramref name="newValue"/> from the running target (or the shown value) and runs <paramref name="pEvent"/> at the end.</summary>
    public void UpdateValue(int newValue, bool increment = true, Action? pEvent = null)
    {
        targetValue = newValue + (valueChanged ? targetValue : currentValue);
        updateDoneEvent = pEvent;
        this.increment = increment;
        valueChanged = true;
        totalTimeToUpdate = 0f;
        // A negative change divides to a negative delay, which the clamp turns into the shortest step.
        delay = Math.Clamp(newValue == 0 ? MAX_DELAY : MAX_TIME_UPDATE / newValue, MIN_DELAY, MAX_DELAY);
    }

    public void Reset()
    {
        currentValue = 0;
        valueChanged = false;
        Show(0);
    }

    public override void Update()
    {
        if (!valueChanged)
        {
            return;
        }

        var dt = Time.DeltaTime;
        totalTimeToUpdate += dt;
        if (currentValue == targetValue)
        {
            valueChanged = false;
            var done = updateDoneEvent;
            updateDoneEvent = null;
            done?.Invoke();
            return;
        }

        if (timer >= delay)
        {
            currentValue += increment ? 1 : -1;
            if (totalTimeToUpdate > 1f)
            {
                currentValue = targetValue;
            }

            Show(currentValue);
            timer = 0f;
        }

        timer += dt;
    }

    private void Show(int value) => Show(value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private void Show(string value)
    {
        if (Label is { } shown)
        {
            shown.Value = value;
        }
    }

    private Text? OwnLabel() => GameObject.GetComponent<Text>();
}
