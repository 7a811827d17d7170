namespace engine.audio;

/// <summary>The sound output of one running game: the device in use, updated once per frame. Created on first use with <see cref="Of"/>.</summary>
public sealed class AudioSystem
{
    private readonly EngineContext context;
    private IAudioDevice device = new HeadlessAudioDevice();

    private AudioSystem(EngineContext context)
    {
        this.context = context;
        context.AddPreUpdateStage(Update);
    }

    /// <summary>The device sounds play on; the silent recording device until the host installs a real one.</summary>
    public IAudioDevice Device
    {
        get => device;
        set => device = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Set to silence every source without changing their own volumes (settings, a lost focus).</summary>
    public bool MuteAll { get; set; }

    public static AudioSystem Of(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var system = context.GetService<AudioSystem>();
        if (system is null)
        {
            system = new AudioSystem(context);
            context.SetService(system);
        }

        return system;
    }

    private void Update()
    {
        try
        {
            device.Update(context.Time.UnscaledDeltaTime);
        }
        catch (Exception error)
        {
            context.Log.Warning($"The audio device failed to update: {error.Message}");
        }
    }
}
