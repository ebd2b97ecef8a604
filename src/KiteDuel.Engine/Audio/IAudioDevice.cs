namespace KiteDuel.Engine.Audio;

/// <summary>
/// Where sound goes. The game's playback state (what plays, where it is, how loud) lives in
/// <see cref="AudioSource"/> and <see cref="AudioSystem"/>; a device only turns that into sound, so a run
/// without a sound card behaves exactly like one with it, only silent.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>False when nothing will ever be heard (no device, or it failed to open).</summary>
    bool IsReady { get; }
    string Description { get; }

    /// <summary>A voice for one source playing one clip; looping voices restart at the end without a gap.</summary>
    IAudioVoice CreateVoice(AudioClip clip, bool loop);

    /// <summary>Once per frame on the main thread: feeds streams and lets finished voices go.</summary>
    void Update();
}

/// <summary>One sound being played by a device.</summary>
public interface IAudioVoice : IDisposable
{
    AudioClip Clip { get; }
    bool Loop { get; set; }
    /// <summary>Final gain 0..1, with the listener volume and mute already applied.</summary>
    float Volume { get; set; }
    /// <summary>Starts from the beginning (restarting if already playing).</summary>
    void Play();
    void Stop();
    void Pause();
    void Resume();
}
