/*
 * Builds one JSON object in a reused StringBuilder at the end of each frame and writes it as a
 * line. The player's fields come from the live player singleton, the two lists from what the sound
 * manager and the analytics log raised in that frame. Dispose ends the trace: frames that finish
 * after it write nothing.
 */
using System.Globalization;
using System.Text;
using Hopscape.Engine;

namespace Hopscape.Game;

/// <summary>
/// Writes one JSON line per frame with the player's state and the sounds and analytics events of
/// that frame, so two runs can be compared line by line:
/// <code>{"frame":12,"time":0.2,"pos":[3,7.002],"vel":[7,0],"grounded":true,"countJump":0,"jump":false,"playerStatus":"move","isClimbWall":false,"environment":"normal","sounds":["jump"],"events":[]}</code>
/// Numbers are written exactly (round-trip), so equal runs give equal files.
/// </summary>
public sealed class GameTrace : IEngineSystem, IDisposable
{
    private readonly TextWriter writer;
    private readonly StringBuilder sb = new(256);
    /// <summary>
    /// Counts the lines written, from 0; it is not read from the engine's own clock.
    /// </summary>
    private int frame;

    public GameTrace(TextWriter writer) => this.writer = writer;

    public static GameTrace ToFile(string path)
    {
        // GetFullPath comes first so that a bare file name also yields a directory; a root path
        // yields null, and then nothing is created.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Replaces an earlier file. No byte order mark and a fixed "\n" keep the bytes the same on
        // every platform.
        return new GameTrace(new StreamWriter(path, false, new UTF8Encoding(false)) { NewLine = "\n" });
    }

    int IEngineSystem.Order => 1000;

    void IEngineSystem.EndOfFrame()
    {
        if (closed) return;
        sb.Clear();
        sb.Append("{\"frame\":").Append(frame++.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"time\":").Append(Runtime.Current.Time.TimeSinceStart.ToString("R", CultureInfo.InvariantCulture));
        // With no live player the line leaves out everything from "pos" to "sprite", so a reader
        // must not count on those keys.
        var p = Singleton<Abstact_Player>.singleton;
        if (p is not null)
        {
            var pos = p.Transform.Position2D;
            var v = p.rb.Velocity;
            sb.Append(",\"pos\":[").Append(N(pos.X)).Append(',').Append(N(pos.Y)).Append(']');
            sb.Append(",\"vel\":[").Append(N(v.X)).Append(',').Append(N(v.Y)).Append(']');
            sb.Append(",\"grounded\":").Append(p.isGround ? "true" : "false");
            sb.Append(",\"countJump\":").Append(p.countJump.ToString(CultureInfo.InvariantCulture));
            sb.Append(",\"jump\":").Append(p.jump ? "true" : "false");
            sb.Append(",\"playerStatus\":\"").Append(p.playerStatus.ToString()).Append('"');
            sb.Append(",\"isClimbWall\":").Append(p.isClimbWall ? "true" : "false");
            sb.Append(",\"environment\":\"").Append(p.environment.ToString()).Append('"');
            sb.Append(",\"anim\":\"").Append(p.ani is null ? "" : p.ani.CurrentStateName).Append('"');
            sb.Append(",\"sprite\":\"").Append(p.ani?.Target?.Sprite?.Name ?? "").Append('"');
        }
        List("sounds", SoundMng.RaisedThisFrame);
        List("events", AnalyticsLog.RaisedThisFrame);
        sb.Append('}');
        writer.WriteLine(sb);
        writer.Flush(); // a killed run loses at most the frame being written
    }

    /// <summary>
    /// Appends one array, for example ,"sounds":["jump","coin"], or ,"sounds":[] when empty. The
    /// leading comma relies on "frame" having been written before.
    /// </summary>
    private void List(string name, IReadOnlyList<string> items)
    {
        sb.Append(",\"").Append(name).Append("\":[");
        for (int i = 0; i < items.Count; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append('"').Append(items[i]).Append('"');
        }
        sb.Append(']');
    }

    /// <summary>
    /// The invariant culture keeps the decimal point: a comma, as in 7,002, would read as two array
    /// elements.
    /// </summary>
    private static string N(float f) => f.ToString("R", CultureInfo.InvariantCulture);

    private bool closed;

    /// <summary>
    /// Also disposes a writer handed to the constructor, so the trace owns it. A second call does
    /// nothing.
    /// </summary>
    public void Dispose()
    {
        if (closed) return;
        closed = true;
        writer.Flush();
        writer.Dispose();
    }
}
