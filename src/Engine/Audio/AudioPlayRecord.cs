namespace engine.audio;

/// <summary>What the headless audio device was asked to play, for tests to inspect.</summary>
public sealed record AudioPlayRecord(AudioClip Clip, float Volume, bool Loop, AudioVoice Voice);
