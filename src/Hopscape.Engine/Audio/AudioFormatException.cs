namespace Hopscape.Engine.Audio;

/// <summary>A sound file or description that cannot be used; the message names the problem.</summary>
public sealed class AudioFormatException(string message) : Exception(message);
