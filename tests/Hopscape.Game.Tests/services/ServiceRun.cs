using Hopscape.Engine;
using Hopscape.Engine.Input;
using Hopscape.Engine.UI;

namespace Hopscape.Game.Tests.services;

/// <summary>Opens nothing; notes what it was asked to open.</summary>
internal sealed class RecordingOpener : IUrlOpener
{
    public readonly List<string> Opened = new();

    public bool Open(string url, string what)
    {
        Opened.Add(url);
        return true;
    }
}

/// <summary>
/// The facade as the first scene builds it, in an otherwise empty scene of a headless run with a
/// data folder of its own; clicks go through the input service and the interface's hit testing.
/// </summary>
internal sealed class ServiceRun : IDisposable
{
    public readonly TestHost Host = new();
    public readonly RecordingOpener Opener = new();
    public readonly TamselBridge Bridge;

    /// <param name="before">Runs before the facade is built (files in the data folder, stored keys).</param>
    /// <param name="configure">Runs on the built facade before its first frame.</param>
    public ServiceRun(Action<ServiceRun>? before = null, string? remoteUrl = null, ServiceSettings? settings = null, bool fill = true, Action<TamselBridge>? configure = null)
    {
        Host.Log.MinLevel = LogLevel.Debug; // the fetch's progress lines are debug lines
        UISystem.Install(Host.Runtime);
        if (remoteUrl is not null) Host.Runtime.AddSystem(new ServiceOptions(remoteUrl));
        before?.Invoke(this);
        settings ??= ServiceSettings.Load();
        Bridge = TamselBridge.Create(Host.Scene, settings);
        Bridge.opener = Opener;
        Network.fill = fill;
        configure?.Invoke(Bridge);
        Host.Frame();
    }

    public DesktopAdNetwork Network => (DesktopAdNetwork)Bridge.ads!.network!;
    public string DataFile(string name) => Path.Combine(Host.DataDir, name);

    /// <summary>The element at a path of names under the facade ("BonusCard/Content/Close").</summary>
    public UIRect Element(string path)
    {
        var at = Bridge.Transform;
        foreach (var name in path.Split('/'))
            at = at.Find(name) ?? throw new InvalidOperationException($"the facade has no '{name}' on the way to '{path}'");
        return at.GameObject.GetComponent<UIRect>()!;
    }

    /// <summary>A mouse click at the element's centre: down for a frame, then up.</summary>
    public void Click(string path) => Click(Host, Element(path));

    /// <summary>
    /// A mouse click on an interface element of any scene: the pointer moves there, goes down for a
    /// frame and comes up. Laid out first: a card shown this frame has no place on screen yet.
    /// </summary>
    public static void Click(TestHost host, UIRect element)
    {
        var ui = UISystem.For(host.Runtime);
        var input = InputService.For(host.Runtime);
        ui.Layout();
        var at = element.ScreenCentre;
        input.SetMouse(at, false);
        host.Frame();
        input.SetMouse(at, true);
        host.Frame();
        input.SetMouse(at, false);
        host.Frame();
    }

    /// <summary>Frames until the game clock reads <paramref name="seconds"/>.</summary>
    public void RunUntil(double seconds)
    {
        while (Time.TimeSinceStart < seconds - 1e-6) Host.Frame();
    }

    /// <summary>Frames (of real time) until <paramref name="done"/>, at most a few seconds.</summary>
    public bool FramesUntil(Func<bool> done, double seconds = 30) // a bound for a hang, not a speed test: loaded machines are slow
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            if (DateTime.UtcNow > until) return false;
            Host.Frame();
            Thread.Sleep(1);
        }
        return true;
    }

    public bool Logged(string part) => Host.Log.Recent.Any(r => r.Message.Contains(part, StringComparison.Ordinal));

    public void Dispose()
    {
        Time.TimeScale = 1;
        Host.Dispose();
    }
}
