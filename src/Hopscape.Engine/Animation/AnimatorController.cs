/*
 * Turns a JSON description of an animation state machine into an immutable-looking set of arrays
 * that refer to each other by index. Parse reads parameters first, then states, then the default
 * and the transitions, because transitions name both and are resolved to indexes as they are read.
 * ParseState and ParseEvent build the clips, ParseTransition the links, and the constructor then
 * builds the name lookups and the per-state transition lists. Malformed content is reported as an
 * AnimatorFormatException whose message says which state or transition is wrong.
 */
using System.Text.Json;
using Hopscape.Engine.Rendering;

namespace Hopscape.Engine.Animation;

/// <summary>
/// Both kinds share one index space; a condition on a Trigger can only ask for it to be set, while
/// a Bool can be tested either way.
/// </summary>
public enum ParameterKind { Bool, Trigger }

/// <summary>
/// Tells which of an event's IntArg, FloatArg and StringArg carries a value; ParseEvent leaves the
/// others at 0 or empty.
/// </summary>
public enum EventArgKind { None, Int, Float, String }

/// <summary>A call an animation makes when a frame is reached: a method of a component on the animated object.</summary>
public sealed record AnimationEvent(int Frame, string Function, EventArgKind ArgKind, int IntArg = 0, float FloatArg = 0, string StringArg = "");

/// <summary>One condition of a transition: a bool that must be true or false, or a trigger that must be set.</summary>
public readonly record struct Condition(int Parameter, bool Value);

/// <summary>
/// States with sprite-frame clips, bool and trigger parameters and transitions, read from a JSON
/// file of our own (see content/ART.md). Shared between every animator that uses it.
/// </summary>
public sealed class AnimatorController : IAsset
{
    private readonly Dictionary<string, int> stateIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> paramIndex = new(StringComparer.Ordinal);

    /// <summary>
    /// Copies the lists into arrays. The defaultState value and the From and To of the transitions
    /// must already be positions in states, as Parse makes them by looking up names; only the state
    /// count is checked here.
    /// </summary>
    public AnimatorController(string name, IReadOnlyList<(string Name, ParameterKind Kind)> parameters,
        IReadOnlyList<AnimatorState> states, int defaultState, IReadOnlyList<AnimatorTransition> transitions)
    {
        if (states.Count == 0) throw new AnimatorFormatException("a controller needs at least one state");
        Name = name;
        ParameterNames = parameters.Select(p => p.Name).ToArray();
        ParameterKinds = parameters.Select(p => p.Kind).ToArray();
        // Assigning through the indexer means a repeated name does not throw: the lookup then
        // gives its last position.
        for (int i = 0; i < ParameterNames.Length; i++) paramIndex[ParameterNames[i]] = i;
        States = states.ToArray();
        for (int i = 0; i < States.Length; i++) stateIndex[States[i].Name] = i;
        DefaultState = defaultState;
        Transitions = transitions.ToArray();
        FromState = new AnimatorTransition[States.Length][];
        for (int i = 0; i < States.Length; i++)
        {
            int s = i;
            // An any-state transition is left out of the list of the state it leads to, so it
            // cannot restart that state over and over. With states 0, 1 and 2, an any-to-1 link
            // opens the lists of 0 and 2 but is absent from list 1. A transition written
            // explicitly from a state to itself is kept.
            FromState[i] = Transitions.Where(t => t.From == -1 && t.To != s).Concat(Transitions.Where(t => t.From == s)).ToArray();
        }
    }

    public string Name { get; }
    public string[] ParameterNames { get; }
    public ParameterKind[] ParameterKinds { get; }
    public AnimatorState[] States { get; }
    public int DefaultState { get; }
    public AnimatorTransition[] Transitions { get; }
    /// <summary>Transitions to test in each state: any-state ones first, then the state's own, in file order.</summary>
    internal AnimatorTransition[][] FromState { get; }

    /// <summary>
    /// Gives -1 for an unknown name; names are compared ordinally, so case matters.
    /// </summary>
    public int StateIndex(string name) => stateIndex.TryGetValue(name, out int i) ? i : -1;
    public int ParameterIndex(string name) => paramIndex.TryGetValue(name, out int i) ? i : -1;

    /// <summary>Reads a controller; sprites come from the library (missing ones become placeholders).</summary>
    public static AnimatorController Parse(string name, string json, Func<string, Sprite> sprite, Func<string, List<Sprite>> sheet)
    {
        JsonDocument doc;
        // Comments and trailing commas are allowed because the files are written by hand in
        // places; syntax errors are rethrown as the same exception type as the format errors
        // below.
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException ex) { throw new AnimatorFormatException($"not valid JSON: {ex.Message}"); }
        // Elements can be read only until the document is disposed, so everything kept must be
        // copied out as strings, numbers and sprites inside this block.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new AnimatorFormatException("the file must hold one JSON object");
            // Unknown keys are refused, so a misspelt optional key such as "defualt" is reported
            // rather than silently ignored.
            foreach (var p in root.EnumerateObject())
                if (p.Name is not ("parameters" or "default" or "states" or "transitions"))
                    throw new AnimatorFormatException($"unknown key '{p.Name}' (expected parameters, default, states, transitions)");

            var parameters = new List<(string, ParameterKind)>();
            if (root.TryGetProperty("parameters", out var ps))
            {
                if (ps.ValueKind != JsonValueKind.Object) throw new AnimatorFormatException("'parameters' must be an object of name: \"bool\" or \"trigger\"");
                foreach (var p in ps.EnumerateObject())
                {
                    // A value that is not a string becomes null and so falls to the throwing arm
                    // of the switch.
                    var kind = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null;
                    parameters.Add((p.Name, kind switch
                    {
                        "bool" => ParameterKind.Bool,
                        "trigger" => ParameterKind.Trigger,
                        _ => throw new AnimatorFormatException($"parameter '{p.Name}' must be \"bool\" or \"trigger\""),
                    }));
                }
            }
            // The transitions need name lookups before the controller and its own dictionaries
            // exist, so temporary ones are built here, with the same positions.
            var pIndex = new Dictionary<string, int>(StringComparer.Ordinal);
            for (int i = 0; i < parameters.Count; i++) pIndex[parameters[i].Item1] = i;

            if (!root.TryGetProperty("states", out var ss) || ss.ValueKind != JsonValueKind.Object)
                throw new AnimatorFormatException("'states' (an object of state name: clip) is missing");
            var states = new List<AnimatorState>();
            foreach (var s in ss.EnumerateObject()) states.Add(ParseState(s.Name, s.Value, sprite, sheet));
            if (states.Count == 0) throw new AnimatorFormatException("'states' is empty");
            var sIndex = new Dictionary<string, int>(StringComparer.Ordinal);
            for (int i = 0; i < states.Count; i++) sIndex[states[i].Name] = i;

            // Without a "default" key the first state in the file is the default.
            int def = 0;
            if (root.TryGetProperty("default", out var d))
            {
                string dn = d.ValueKind == JsonValueKind.String ? d.GetString()! : throw new AnimatorFormatException("'default' must be a state name");
                if (!sIndex.TryGetValue(dn, out def)) throw new AnimatorFormatException($"default state '{dn}' is not among the states");
            }

            var transitions = new List<AnimatorTransition>();
            if (root.TryGetProperty("transitions", out var ts))
            {
                if (ts.ValueKind != JsonValueKind.Array) throw new AnimatorFormatException("'transitions' must be an array");
                int n = 0;
                // The running number counts from 0 and serves only the error messages, which show
                // it from 1.
                foreach (var t in ts.EnumerateArray()) transitions.Add(ParseTransition(n++, t, sIndex, pIndex, parameters));
            }
            return new AnimatorController(name, parameters, states, def, transitions);
        }
    }

    /// <summary>
    /// Frames come from one of two sources: an explicit "frames" list, or the cells of "sheet",
    /// optionally cut by "range". With both keys present the list wins and the sheet name is only a
    /// prefix for its sprite names. With neither, the state is valid and has no frames.
    /// </summary>
    private static AnimatorState ParseState(string name, JsonElement e, Func<string, Sprite> sprite, Func<string, List<Sprite>> sheet)
    {
        string where = $"state '{name}'";
        if (e.ValueKind != JsonValueKind.Object) throw new AnimatorFormatException($"{where} must be an object");
        foreach (var p in e.EnumerateObject())
            if (p.Name is not ("sheet" or "range" or "frames" or "fps" or "loop" or "events"))
                throw new AnimatorFormatException($"{where}: unknown key '{p.Name}' (expected sheet, range, frames, fps, loop, events)");
        var frames = new List<Sprite>();
        string? sheetName = e.TryGetProperty("sheet", out var sh) ? Str(sh, $"{where}: 'sheet'") : null;
        if (e.TryGetProperty("frames", out var fr))
        {
            if (fr.ValueKind != JsonValueKind.Array) throw new AnimatorFormatException($"{where}: 'frames' must be an array of sprite names");
            foreach (var f in fr.EnumerateArray())
            {
                string fn = Str(f, $"{where}: a frame");
                // With sheet "hero" and frame "run1" the sprite asked for is "hero/run1"; without
                // a sheet the frame name is used as it stands.
                frames.Add(sprite(sheetName is null ? fn : sheetName + "/" + fn));
            }
        }
        else if (sheetName is not null)
        {
            var cells = sheet(sheetName);
            // A sheet that yields no cells is treated as a single sprite of that name, so from
            // here on there is at least one cell and the default range 0 to Count - 1 is valid.
            if (cells.Count == 0) cells = new List<Sprite> { sprite(sheetName) };
            int from = 0, to = cells.Count - 1;
            if (e.TryGetProperty("range", out var r))
            {
                // The checks run left to right and must keep this order: GetArrayLength throws on
                // anything but an array, and the indexing needs two elements. Reading the numbers
                // overwrites the default range.
                if (r.ValueKind != JsonValueKind.Array || r.GetArrayLength() != 2 || !WholeNumber(r[0], out from) || !WholeNumber(r[1], out to))
                    throw new AnimatorFormatException($"{where}: 'range' must be [first, last] cell numbers");
                if (from < 0 || to >= cells.Count || from > to)
                    throw new AnimatorFormatException($"{where}: range [{from}, {to}] is outside the {cells.Count} cells of '{sheetName}'");
            }
            // Both ends are included: [2, 5] gives four frames, cells 2, 3, 4 and 5.
            for (int i = from; i <= to; i++) frames.Add(cells[i]);
        }
        float fps = 12;
        if (e.TryGetProperty("fps", out var fp))
        {
            // The rate must be positive and finite because AnimatorState.Duration divides by it.
            // The kind is tested first, since TryGetSingle throws on an element that is not a
            // number.
            if (fp.ValueKind != JsonValueKind.Number || !fp.TryGetSingle(out fps) || !(fps > 0) || !float.IsFinite(fps))
                throw new AnimatorFormatException($"{where}: 'fps' must be a number above 0");
        }
        bool loop = true;
        if (e.TryGetProperty("loop", out var lp))
        {
            if (lp.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new AnimatorFormatException($"{where}: 'loop' must be true or false");
            loop = lp.GetBoolean();
        }
        var events = new List<AnimationEvent>();
        if (e.TryGetProperty("events", out var evs))
        {
            if (evs.ValueKind != JsonValueKind.Array) throw new AnimatorFormatException($"{where}: 'events' must be an array");
            // Events are read after the frames because each event's frame is checked against the
            // final frame count.
            foreach (var ev in evs.EnumerateArray()) events.Add(ParseEvent(where, ev, frames.Count));
        }
        // OrderBy is stable, so events on the same frame keep their file order.
        return new AnimatorState(name, frames.ToArray(), fps, loop, events.OrderBy(x => x.Frame).ToArray());
    }

    /// <summary>
    /// Keys may come in any order, so values are gathered in the loop and the rules that need the
    /// whole event are checked after it. An event without "frame" belongs to frame 0.
    /// </summary>
    private static AnimationEvent ParseEvent(string where, JsonElement ev, int frameCount)
    {
        if (ev.ValueKind != JsonValueKind.Object) throw new AnimatorFormatException($"{where}: an event must be an object");
        int frame = 0;
        string? fn = null;
        var kind = EventArgKind.None;
        int i = 0; float f = 0; string s = "";
        foreach (var p in ev.EnumerateObject())
        {
            switch (p.Name)
            {
                case "frame":
                    if (!WholeNumber(p.Value, out frame)) throw new AnimatorFormatException($"{where}: event 'frame' must be a whole number");
                    break;
                case "call": fn = Str(p.Value, $"{where}: event 'call'"); break;
                case "int":
                    // Any argument key seen earlier has already changed kind, so a second one is
                    // refused, whether it is of another type or the same key again.
                    if (kind != EventArgKind.None) throw new AnimatorFormatException($"{where}: an event takes at most one argument");
                    if (!WholeNumber(p.Value, out i)) throw new AnimatorFormatException($"{where}: event 'int' must be a whole number");
                    kind = EventArgKind.Int; break;
                case "float":
                    if (kind != EventArgKind.None) throw new AnimatorFormatException($"{where}: an event takes at most one argument");
                    if (p.Value.ValueKind != JsonValueKind.Number || !float.IsFinite(p.Value.GetSingle())) throw new AnimatorFormatException($"{where}: event 'float' must be a number");
                    f = p.Value.GetSingle(); kind = EventArgKind.Float; break;
                case "string":
                    if (kind != EventArgKind.None) throw new AnimatorFormatException($"{where}: an event takes at most one argument");
                    s = Str(p.Value, $"{where}: event 'string'"); kind = EventArgKind.String; break;
                default: throw new AnimatorFormatException($"{where}: unknown event key '{p.Name}' (expected frame, call, int, float, string)");
            }
        }
        if (string.IsNullOrEmpty(fn)) throw new AnimatorFormatException($"{where}: an event needs 'call' (a method name)");
        // Frames count from 0, so a clip of 4 frames accepts 0 to 3. A clip without frames accepts
        // only frame 0, which lets an empty state still carry events.
        if (frame < 0 || (frameCount > 0 && frame >= frameCount) || (frameCount == 0 && frame != 0))
            throw new AnimatorFormatException($"{where}: event '{fn}' at frame {frame}, but the clip has {frameCount} frames");
        return new AnimationEvent(frame, fn, kind, i, f, s);
    }

    private static AnimatorTransition ParseTransition(int n, JsonElement t, Dictionary<string, int> states, Dictionary<string, int> pIndex,
        List<(string Name, ParameterKind Kind)> parameters)
    {
        string where = $"transition {n + 1}";
        if (t.ValueKind != JsonValueKind.Object) throw new AnimatorFormatException($"{where} must be an object");
        // Here -2 means "from" has not been seen, which keeps it apart from -1, the stored value
        // for any state. For the target, -1 means not seen.
        int from = -2, to = -1;
        float? exit = null;
        var conds = new List<Condition>();
        foreach (var p in t.EnumerateObject())
        {
            switch (p.Name)
            {
                case "from":
                    string f = Str(p.Value, $"{where}: 'from'");
                    // The word "any" is tested before the state names, so it always means every
                    // state here.
                    if (f == "any") from = -1;
                    else if (!states.TryGetValue(f, out from)) throw new AnimatorFormatException($"{where}: no state '{f}' to come from");
                    break;
                case "to":
                    string tn = Str(p.Value, $"{where}: 'to'");
                    if (!states.TryGetValue(tn, out to)) throw new AnimatorFormatException($"{where}: no state '{tn}' to go to");
                    break;
                case "exitTime":
                    // Zero is allowed, and a value above 1 asks for more than one pass: 2.5 is two
                    // and a half passes of the clip. The kind test comes first because GetSingle
                    // throws on other kinds.
                    if (p.Value.ValueKind != JsonValueKind.Number || !(p.Value.GetSingle() >= 0) || !float.IsFinite(p.Value.GetSingle())) throw new AnimatorFormatException($"{where}: 'exitTime' must be a number of at least 0");
                    exit = p.Value.GetSingle();
                    break;
                case "when":
                    if (p.Value.ValueKind != JsonValueKind.Array) throw new AnimatorFormatException($"{where}: 'when' must be an array like [\"Run\", \"!Jump\"]");
                    foreach (var c in p.Value.EnumerateArray())
                    {
                        string cs = Str(c, $"{where}: a condition");
                        bool neg = cs.StartsWith('!');
                        // "!Jump" becomes parameter "Jump" with the wanted value false, and "Run"
                        // becomes "Run" with true. The conditions keep their file order.
                        string pn = neg ? cs[1..] : cs;
                        if (!pIndex.TryGetValue(pn, out int pi)) throw new AnimatorFormatException($"{where}: condition on unknown parameter '{pn}'");
                        if (neg && parameters[pi].Kind == ParameterKind.Trigger) throw new AnimatorFormatException($"{where}: trigger '{pn}' cannot be negated");
                        conds.Add(new Condition(pi, !neg));
                    }
                    break;
                default: throw new AnimatorFormatException($"{where}: unknown key '{p.Name}' (expected from, to, when, exitTime)");
            }
        }
        if (from == -2) throw new AnimatorFormatException($"{where}: 'from' is missing (a state or \"any\")");
        if (to < 0) throw new AnimatorFormatException($"{where}: 'to' is missing");
        // A transition with neither would have nothing to hold it back. An empty "when" array
        // counts as no conditions, so it too needs an "exitTime".
        if (conds.Count == 0 && exit is null) throw new AnimatorFormatException($"{where}: needs conditions ('when') or an 'exitTime'");
        return new AnimatorTransition(from, to, conds.ToArray(), exit);
    }

    // TryGetInt32 throws on a string or an array; content with the wrong type must be a report, not a crash.
    private static bool WholeNumber(JsonElement e, out int value)
    {
        // The out value must be set even when the kind test fails and skips the read. A fraction
        // such as 2.5, or a number outside the int range, also gives false.
        value = 0;
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }

    private static string Str(JsonElement e, string what) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new AnimatorFormatException($"{what} must be a string");
}
