/*
 * Signals malformed controller content; the message is meant for the content's writer.
 */
namespace Hopscape.Engine.Animation;

public sealed class AnimatorFormatException(string message) : Exception(message);
