using engine;
using engine.rendering;
using engine.ui;

namespace veltrane.tambola;

/// <summary>A toggle that shows its companion objects only while on and colours its text by its state (tabs, option switches).</summary>
public sealed class PPToggle : Toggle
{
    public List<GameObject> enableObjects = [];
    public Text? text;
    public Color colorEnable = Color.White;
    public Color colorDisbale = Color.Gray;

    public override void Awake()
    {
        base.Awake();
        OnValueChanged.AddListener(Apply);
        Apply(IsOn);
    }

    public override void OnDestroy()
    {
        OnValueChanged.RemoveListener(Apply);
        base.OnDestroy();
    }

    /// <summary>Shows the companions exactly while <paramref name="isOn"/> and colours the text to match.</summary>
    public void Apply(bool isOn)
    {
        foreach (var companion in enableObjects) companion.SetActive(isOn);
        if (text is not null) text.Color = isOn ? colorEnable : colorDisbale;
    }
}
