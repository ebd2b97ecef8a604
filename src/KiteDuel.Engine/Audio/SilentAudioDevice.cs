namespace KiteDuel.Engine.Audio;

/// <summary>
/// The device of headless runs, tests and machines without a sound card: voices keep their settings and
/// do nothing else. Playback state still advances in <see cref="AudioSource"/>, so game logic is unchanged.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public SilentAudioDevice(string description = "silent") => Description = description;

    public bool IsReady => false;
    public string Description { get; }
    public int VoicesCreated { get; private set; }

    public IAudioVoice CreateVoice(AudioClip clip, bool loop)
    {
        VoicesCreated++;
        return new Voice(clip) { Loop = loop };
    }

    public void Update() { }

    public void Dispose() { }

    private sealed class Voice(AudioClip clip) : IAudioVoice
    {
        public AudioClip Clip { get; } = clip;
        public bool Loop { get; set; }
        public float Volume { get; set; }
        public void Play() { }
        public void Stop() { }
        public void Pause() { }
        public void Resume() { }
        public void Dispose() { }
    }
}
