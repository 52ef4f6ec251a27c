namespace Hopscape.Engine.Audio;

/// <summary>Where finished mix blocks go: the sound device, or nowhere.</summary>
public interface IAudioOutput : IDisposable
{
    string Description { get; }
    /// <summary>Tops the device's queue up with freshly mixed blocks. Called once a frame.</summary>
    void Pump(AudioMixer mixer);
}
