/*
 * Turns a stream of JSON lines into one header and then a run of numbered input frames. ReadHeader
 * has to be called first, because it takes the first non-blank line; Next is then called until it
 * returns false. Both get their bytes from NextLine, which fills a shared line buffer, parse that
 * buffer in place, and hand the root element to Header or Frame for checking. Small helpers check
 * single values, and Fail adds the source and current line number to each message. The buffers,
 * line counter and last frame number are carried between calls, so one reader makes one forward
 * pass.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Hopscape.Engine.Input;

/// <summary>What a recording's first line says about the run.</summary>
public sealed record RecordingHeader(int Seed, string Start, string Level);

/// <summary>
/// Reads a recording line by line from a stream, checking every field: a recording comes from
/// outside, so a bad value is a <see cref="FormatException"/> "source: line N: what is wrong",
/// never a crash later. A last line cut off without its line end (a killed run) is dropped with a
/// <see cref="Warning"/>.
/// </summary>
internal sealed class RecordingReader : IDisposable
{
    /// <summary>A frame line is a few hundred bytes; one far longer is not a recording.</summary>
    public const int MaxLineBytes = 16 * 1024;
    public const int MaxKeys = 64;
    public const int MaxTouches = 16;
    public const int MaxNameLength = 1024;

    /// <summary>
    /// All defined flags combined, 4095 here, so a flag added to the enum is accepted in "pad"
    /// without a change in this class.
    /// </summary>
    private static readonly PadButtons AllPadButtons = Enum.GetValues<PadButtons>().Aggregate(PadButtons.None, (a, b) => a | b);

    private readonly Stream stream;
    private readonly string source;
    private readonly byte[] buffer = new byte[1 << 16];
    /// <summary>
    /// The unread bytes are buffer[bufferPos..bufferLen]; when the two are equal the buffer is used
    /// up and NextLine refills it.
    /// </summary>
    private int bufferPos, bufferLen;
    private byte[] line = new byte[512];
    private int lineLen;
    private int lineNo;
    /// <summary>
    /// Starts at -1 so that frame 0 passes the increasing-order check as the first frame.
    /// </summary>
    private int lastFrame = -1;
    /// <summary>
    /// Scratch lists cleared and refilled by Frame; each InputFrame gets its own arrays from them,
    /// so a later line doesn't alter a frame already returned.
    /// </summary>
    private readonly List<Keys> keys = new();
    private readonly List<(int, Vector2)> touches = new();

    public RecordingReader(Stream stream, string source)
    {
        this.stream = stream;
        this.source = source;
    }

    /// <summary>
    /// Stays null unless Next drops a torn last line, so it is worth reading once Next has returned
    /// false.
    /// </summary>
    public string? Warning { get; private set; }

    public RecordingHeader ReadHeader()
    {
        if (!NextLine(out bool terminated)) throw new FormatException($"{source}: the file is empty");
        try
        {
            // The document reads straight from the line buffer, so it must be disposed before
            // NextLine overwrites those bytes.
            using var doc = JsonDocument.Parse(line.AsMemory(0, lineLen));
            return Header(doc.RootElement);
        }
        catch (JsonException ex) when (!terminated)
        {
            // A torn header is an error, unlike a torn frame line, since without it there is no
            // run to describe.
            throw Fail($"the header is cut short ({Short(ex)})");
        }
        catch (JsonException ex)
        {
            throw Fail($"not an input recording ({Short(ex)})");
        }
    }

    /// <summary>The next change; false at the end of the recording.</summary>
    public bool Next(out int frame, out InputFrame input)
    {
        frame = 0;
        input = InputFrame.Empty;
        if (!NextLine(out bool terminated)) return false;
        try
        {
            // A last line without its line end that still parses is checked and returned like any
            // other; Fail's FormatException passes by both catches below.
            using var doc = JsonDocument.Parse(line.AsMemory(0, lineLen));
            (frame, input) = Frame(doc.RootElement);
            return true;
        }
        catch (JsonException) when (!terminated)
        {
            // Only unfinished JSON is a torn line: a whole line with a bad value is an error wherever it is.
            Warning = $"{source}: line {lineNo} is cut short (the run was stopped while it was written); dropped";
            return false;
        }
        catch (JsonException ex)
        {
            throw Fail($"not valid JSON ({Short(ex)})");
        }
    }

    private RecordingHeader Header(JsonElement o)
    {
        // The format is checked before the other keys, so an unrelated JSON file is reported as
        // not a recording instead of as having an unknown key.
        if (o.ValueKind != JsonValueKind.Object || !o.TryGetProperty("format", out var fmt) || fmt.ValueKind != JsonValueKind.String || fmt.GetString() != InputRecording.Format)
            throw Fail($"not an input recording (no \"format\":\"{InputRecording.Format}\" header)");
        // These values stand when the key is absent: only "format" and "version" are required.
        int seed = 1;
        string start = "", level = "";
        bool version = false;
        foreach (var p in o.EnumerateObject())
        {
            switch (p.Name)
            {
                case "format": break;
                case "version":
                    if (!p.Value.TryGetInt32Exact(out int v) || v != 1) throw Fail($"version {p.Value.GetRawText()} is not supported (this game reads version 1)");
                    version = true;
                    break;
                case "seed":
                    if (!p.Value.TryGetInt32Exact(out seed)) throw Fail($"\"seed\" must be a whole number, not {Raw(p.Value)}");
                    break;
                case "start": start = Name(p.Value, "start"); break;
                case "level":
                    level = Name(p.Value, "level");
                    if (level.Length > 0 && !InputRecording.IsMapFileName(level)) throw Fail($"\"level\" must name a Tiled map (.tmj), not '{level}'");
                    break;
                default: throw Fail($"unknown header key '{p.Name}'");
            }
        }
        if (!version) throw Fail("the header has no \"version\"");
        return new RecordingHeader(seed, start, level);
    }

    private string Name(JsonElement v, string key)
    {
        if (v.ValueKind != JsonValueKind.String) throw Fail($"\"{key}\" must be text, not {Raw(v)}");
        string s = v.GetString()!;
        if (s.Length > MaxNameLength) throw Fail($"\"{key}\" is {s.Length} characters long (at most {MaxNameLength})");
        // Runs on the decoded text, so a control character written as a JSON escape is caught as
        // well.
        foreach (char c in s)
            if (char.IsControl(c)) throw Fail($"\"{key}\" holds a control character (U+{(int)c:X4})");
        return s;
    }

    private (int, InputFrame) Frame(JsonElement o)
    {
        if (o.ValueKind != JsonValueKind.Object) throw Fail("a frame line must be a JSON object");
        int frame = -1, buttons = 0, scroll = 0;
        Vector2 mouse = default, stick = default;
        var pad = PadButtons.None;
        keys.Clear();
        touches.Clear();
        // One bit per entry of FrameKeys, set when that key is met: "f" sets 1, "mouse" sets 4,
        // and all eight together give 255.
        int seen = 0;
        foreach (var p in o.EnumerateObject())
        {
            int bit = Array.IndexOf(FrameKeys, p.Name);
            if (bit < 0) throw Fail($"unknown key '{p.Name}' (expected {string.Join(", ", FrameKeys)})");
            if ((seen & (1 << bit)) != 0) throw Fail($"\"{p.Name}\" appears twice");
            seen |= 1 << bit;
            var v = p.Value;
            switch (p.Name)
            {
                case "f":
                    if (!v.TryGetInt32Exact(out frame) || frame < 0) throw Fail($"\"f\" must be a frame number from 0, not {Raw(v)}");
                    break;
                case "keys":
                    if (v.ValueKind != JsonValueKind.Array) throw Fail($"\"keys\" must be an array of key names, not {Raw(v)}");
                    if (v.GetArrayLength() > MaxKeys) throw Fail($"\"keys\" holds {v.GetArrayLength()} keys (at most {MaxKeys})");
                    foreach (var k in v.EnumerateArray()) keys.Add(Key(k));
                    break;
                case "mouse": mouse = Pair(v, "mouse", float.MaxValue); break;
                case "buttons":
                    if (!v.TryGetInt32Exact(out buttons) || buttons is < 0 or > 3) throw Fail($"\"buttons\" must be 0 to 3 (1 left, 2 right), not {Raw(v)}");
                    break;
                case "scroll":
                    if (!v.TryGetInt32Exact(out scroll)) throw Fail($"\"scroll\" must be a whole number, not {Raw(v)}");
                    break;
                case "stick": stick = Pair(v, "stick", 1); break;
                case "pad":
                    // Any bit outside the known flags is refused: 4096 fails, and so does a
                    // negative number, through its high bits.
                    if (!v.TryGetInt32Exact(out int bits) || (bits & ~(int)AllPadButtons) != 0) throw Fail($"\"pad\" must be gamepad button bits (0 to {(int)AllPadButtons}), not {Raw(v)}");
                    pad = (PadButtons)bits;
                    break;
                case "touches":
                    if (v.ValueKind != JsonValueKind.Array) throw Fail($"\"touches\" must be an array of [id, x, y], not {Raw(v)}");
                    if (v.GetArrayLength() > MaxTouches) throw Fail($"\"touches\" holds {v.GetArrayLength()} touches (at most {MaxTouches})");
                    foreach (var t in v.EnumerateArray()) touches.Add(Touch(t));
                    break;
            }
        }
        if (seen != (1 << FrameKeys.Length) - 1)
            for (int i = 0; i < FrameKeys.Length; i++)
                if ((seen & (1 << i)) == 0) throw Fail($"\"{FrameKeys[i]}\" is missing");
        // Frame numbers must strictly rise but may skip: after 5, 9 is fine and 5 again is
        // refused. lastFrame moves only once the whole line has passed.
        if (frame <= lastFrame) throw Fail($"frame {frame} comes after frame {lastFrame}");
        lastFrame = frame;
        return (frame, new InputFrame(keys.ToArray(), mouse, (buttons & 1) != 0, (buttons & 2) != 0, scroll, stick, pad, touches.ToArray()));
    }

    /// <summary>
    /// The position here is the key's bit in Frame's seen mask. A name added here also needs a case
    /// in Frame's switch, and becomes mandatory on every frame line.
    /// </summary>
    private static readonly string[] FrameKeys = { "f", "keys", "mouse", "buttons", "scroll", "stick", "pad", "touches" };

    private Keys Key(JsonElement k)
    {
        string? name = k.ValueKind == JsonValueKind.String ? k.GetString() : null;
        // Names only: Enum.TryParse would also take "42" or "Left, Right".
        if (name is null || name.Length == 0 || !char.IsLetter(name[0]) || name.Contains(',')
            || !Enum.TryParse<Keys>(name, ignoreCase: false, out var key) || !Enum.IsDefined(key))
            throw Fail($"unknown key {Raw(k)}");
        return key;
    }

    private Vector2 Pair(JsonElement v, string key, float limit)
    {
        // The kind is tested first because asking a non-array for its length throws
        // InvalidOperationException. The limit holds for each axis alone, so a stick of [1, 1]
        // passes.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2 || !Number(v[0], limit, out float x) || !Number(v[1], limit, out float y))
            throw Fail(limit < float.MaxValue ? $"\"{key}\" must be [x, y] from -{limit} to {limit}, not {Raw(v)}" : $"\"{key}\" must be [x, y] numbers, not {Raw(v)}");
        return new Vector2(x, y);
    }

    private (int, Vector2) Touch(JsonElement t)
    {
        // Negative ids are refused, which keeps -1 free for InputService.MouseId.
        if (t.ValueKind != JsonValueKind.Array || t.GetArrayLength() != 3 || !t[0].TryGetInt32Exact(out int id) || id < 0
            || !Number(t[1], float.MaxValue, out float x) || !Number(t[2], float.MaxValue, out float y))
            throw Fail($"a touch must be [id from 0, x, y], not {Raw(t)}");
        // The list holds the touches already read from this line; a repeated id would otherwise
        // overwrite the earlier finger when InputService.Apply stores them by id.
        foreach (var (other, _) in touches)
            if (other == id) throw Fail($"touch {id} appears twice");
        return (id, new Vector2(x, y));
    }

    private static bool Number(JsonElement e, float limit, out float value)
    {
        value = 0;
        // A number too large for a float, such as 1e39, can parse as infinity, hence the finite
        // check.
        return e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out value) && float.IsFinite(value) && Math.Abs(value) <= limit;
    }

    private static string Raw(JsonElement e)
    {
        // Cut to 40 characters so a bad value from a long line doesn't swamp the message.
        string s = e.GetRawText();
        return s.Length <= 40 ? s : s[..40] + "...";
    }

    /// <summary>
    /// Keeps the text before the first full stop, which drops the parser's own line and byte
    /// position; its line number would clash with the one Fail adds.
    /// </summary>
    private static string Short(JsonException ex) => ex.Message.Split('.')[0];

    /// <summary>
    /// Only builds the exception; callers write "throw Fail(...)" so the compiler sees that the
    /// path ends there.
    /// </summary>
    private FormatException Fail(string what) => new($"{source}: line {lineNo}: {what}");

    /// <summary>The next line that is not blank, into <see cref="line"/>; false at the end of the stream.</summary>
    private bool NextLine(out bool terminated)
    {
        while (true)
        {
            lineLen = 0;
            terminated = false;
            bool any = false;
            // Collects one line, which may span several reads: without a newline in the buffer the
            // rest of it is appended and the next read continues the line.
            while (true)
            {
                if (bufferPos == bufferLen)
                {
                    bufferLen = stream.Read(buffer, 0, buffer.Length);
                    bufferPos = 0;
                    if (bufferLen == 0) break;
                }
                any = true;
                int end = Array.IndexOf(buffer, (byte)'\n', bufferPos, bufferLen - bufferPos);
                int take = (end < 0 ? bufferLen : end) - bufferPos;
                if (lineLen + take > MaxLineBytes)
                {
                    // Lines are normally counted once complete, so this one is counted here for
                    // the message to name it.
                    lineNo++;
                    throw Fail($"the line is longer than {MaxLineBytes} bytes; this is not an input recording");
                }
                // Doubles, or grows to the needed size if larger: from 512 bytes, 700 needed gives
                // 1024 and 3000 needed gives 3000. The check above ensures the cap is still
                // enough.
                if (lineLen + take > line.Length) Array.Resize(ref line, Math.Min(MaxLineBytes, Math.Max(line.Length * 2, lineLen + take)));
                Array.Copy(buffer, bufferPos, line, lineLen, take);
                lineLen += take;
                bufferPos += take;
                if (end >= 0) { bufferPos++; terminated = true; break; }
            }
            // No byte followed the last newline, so this is the end and not another empty line to
            // count.
            if (!any) return false;
            lineNo++;
            // Strips a UTF-8 byte order mark from the first line, because the JSON parser would
            // reject it.
            if (lineNo == 1 && lineLen >= 3 && line[0] == 0xEF && line[1] == 0xBB && line[2] == 0xBF)
            {
                Array.Copy(line, 3, line, 0, lineLen - 3);
                lineLen -= 3;
            }
            if (!IsBlank()) return true;
            if (!terminated) return false;
        }
    }

    private bool IsBlank()
    {
        // A carriage return counts as blank, so empty lines with Windows line ends are skipped; an
        // empty line is blank too.
        for (int i = 0; i < lineLen; i++)
            if (line[i] is not ((byte)' ' or (byte)'\t' or (byte)'\r')) return false;
        return true;
    }

    /// <summary>
    /// The reader owns the stream it was given and closes it here.
    /// </summary>
    public void Dispose() => stream.Dispose();
}

internal static class JsonIntegers
{
    /// <summary>An int written as a plain JSON number (not a string, not 1.5).</summary>
    public static bool TryGetInt32Exact(this JsonElement e, out int value)
    {
        value = 0;
        // The kind test comes first because TryGetInt32 throws on a value that is not a number;
        // fractions and values outside int return false.
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }
}
