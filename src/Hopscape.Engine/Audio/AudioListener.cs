namespace Hopscape.Engine.Audio;

/// <summary>The global listener volume of the current runtime.</summary>
public static class AudioListener
{
    public static float Volume
    {
        get => AudioSystem.For(Runtime.Current).ListenerVolume;
        set => AudioSystem.For(Runtime.Current).ListenerVolume = value;
    }
}
