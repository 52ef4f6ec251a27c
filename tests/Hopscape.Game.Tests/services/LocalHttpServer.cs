using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Hopscape.Game.Tests.services;

/// <summary>
/// A tiny HTTP server on 127.0.0.1 for one test: every request gets the same answer, sent whole,
/// or a few bytes at a time with pauses (a slow server), or with a Content-Length that lies.
/// </summary>
internal sealed class LocalHttpServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private int requests;

    public byte[] Body = Array.Empty<byte>();
    public string ContentType = "application/json";
    public int Status = 200;
    /// <summary>Pause between chunks of 16 bytes (zero: all at once).</summary>
    public TimeSpan Dribble = TimeSpan.Zero;
    /// <summary>Whether a Content-Length is sent (without one the body ends with the connection).</summary>
    public bool SendLength = true;

    public LocalHttpServer()
    {
        listener.Start();
        _ = Task.Run(Serve);
    }

    public int Requests => Volatile.Read(ref requests);
    public string Url(string path = "/") => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}{path}";

    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Answer(client));
        }
    }

    private async Task Answer(TcpClient client)
    {
        using (client)
        {
            try
            {
                var s = client.GetStream();
                var buf = new byte[4096];
                var head = new StringBuilder();
                while (!head.ToString().Contains("\r\n\r\n"))
                {
                    int n = await s.ReadAsync(buf, stop.Token);
                    if (n == 0) return;
                    head.Append(Encoding.ASCII.GetString(buf, 0, n));
                }
                Interlocked.Increment(ref requests);
                var header = $"HTTP/1.1 {Status} X\r\nContent-Type: {ContentType}\r\n{(SendLength ? $"Content-Length: {Body.Length}\r\n" : "")}Connection: close\r\n\r\n";
                await s.WriteAsync(Encoding.ASCII.GetBytes(header), stop.Token);
                if (Dribble == TimeSpan.Zero) await s.WriteAsync(Body, stop.Token);
                else
                    for (int i = 0; i < Body.Length; i += 16)
                    {
                        await s.WriteAsync(Body.AsMemory(i, Math.Min(16, Body.Length - i)), stop.Token);
                        await Task.Delay(Dribble, stop.Token);
                    }
            }
            catch (Exception) { } // the client gave up: that is what some tests want
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}
