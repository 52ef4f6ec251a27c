/*
 * Checks the cross-promotion button from download to click against a LocalHttpServer. Config
 * writes the page and image addresses into the remote values file before the run starts, the
 * bridge's promo fetches and checks the image, and frames are stepped until the texture or a log
 * line appears. ShowPromotion builds the button only when a texture is there, so a refused image
 * means no button. The server's request count tells a cached image from a fetched one. Corner is
 * checked on its own, as plain arithmetic.
 */
using System.Text;
using Hopscape.Engine;
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Hopscape.Game.Tests.services;

/// <summary>
/// The cross-promotion button: its image fetched from a test server on 127.0.0.1 (named by the
/// remote values), checked and cached, drawn in its corner and opening its page when clicked.
/// </summary>
public class PromotionTests
{
    /// <summary>
    /// Names under .invalid never resolve, so a page opened by accident would lead nowhere.
    /// </summary>
    private const string Page = "https://promo.invalid/other-game";

    /// <summary>
    /// A valid picture in a single colour; its content does not matter to the tests, only its size
    /// and that it decodes.
    /// </summary>
    private static byte[] Png(int w, int h) => PngCodec.Encode(w, h, Enumerable.Repeat(new Color(0xff, 0xb3, 0x47), w * h).ToArray());

    /// <summary>The remote values naming the page and the server's image, in the data folder.</summary>
    private static Action<ServiceRun> Config(string imageUrl) => r =>
        File.WriteAllText(r.DataFile(RemoteConfig.LocalFileName),
            $$"""{"game_time_show_ad": 45, "crosspromotion_url_game": "{{Page}}", "image_url_game": "{{imageUrl}}"}""");

    [Fact]
    public void The_image_is_fetched_cached_shown_in_the_bottom_left_corner_and_a_click_opens_the_page()
    {
        using var server = new LocalHttpServer { Body = Png(24, 24), ContentType = "image/png" };
        using var run = new ServiceRun(Config(server.Url("/promo.png")));
        var promo = run.Bridge.promo!;
        Assert.True(run.FramesUntil(() => promo.TextureLoaded is not null), "the image arrives");
        Assert.True(File.Exists(promo.CachePath(server.Url("/promo.png"))));
        // The expression is null both when there is no button yet and when there is one that is
        // inactive; either counts as hidden.
        Assert.Null(run.Bridge.Transform.Find("PromotionButton")?.GameObject is { ActiveSelf: true } ? "shown" : null); // hidden until asked
        run.Bridge.ShowPromotion();
        var button = run.Element("PromotionButton");
        // Size and position come from a layout pass, so one is run before they are read instead of
        // waiting for a frame.
        Engine.UI.UISystem.For(run.Host.Runtime).Layout();
        Assert.Equal(new Vector2(96, 96), button.Size); // 15 % of the 640-pixel screen
        // Screen y grows downwards, so the bottom corner's top edge is at 360 - 96 - 10 = 254.
        Assert.Equal(new Vector2(10, 360 - 96 - 10), button.ScreenBounds.Min);
        run.Click("PromotionButton");
        Assert.Equal(new[] { Page }, run.Opener.Opened);
        Assert.Contains(PromotionManager.ClickEvent, AnalyticsTests.FileEvents(run));
        run.Bridge.HidePromotion();
        Assert.False(button.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_cached_image_is_used_without_asking_the_server_again()
    {
        using var server = new LocalHttpServer { Body = Png(8, 8) };
        string url = server.Url("/p.png");
        using var data = new TempDir();
        string name;
        using (var first = new ServiceRun(Config(url)))
        {
            Assert.True(first.FramesUntil(() => first.Bridge.promo!.TextureLoaded is not null));
            name = Path.GetFileName(first.Bridge.promo!.CachePath(url));
            // Copied out while the first run is alive, so the second run, which has a data folder
            // of its own, can be given the same file.
            File.Copy(first.Bridge.promo.CachePath(url), data.File(name));
        }
        Assert.Equal(1, server.Requests);
        using var second = new ServiceRun(r =>
        {
            // The address must be the same as before, because the cached file's name comes from
            // CachePath for that address.
            Config(url)(r);
            Directory.CreateDirectory(Path.Combine(r.Host.DataDir, "cache"));
            File.Copy(data.File(name), Path.Combine(r.Host.DataDir, "cache", name));
        });
        // No frame has been stepped yet: a cached image is loaded while the run is being set up.
        Assert.NotNull(second.Bridge.promo!.TextureLoaded);
        Assert.Equal(1, server.Requests);
    }

    /// <summary>A PNG header claiming a huge picture, with no picture behind it.</summary>
    private static byte[] HugePngHeader()
    {
        // Starts from a real one-pixel picture, so everything but the claimed size stays well
        // formed.
        var png = Png(1, 1);
        // IHDR width and height are bytes 16..23.
        png[16] = 0; png[17] = 0; png[18] = 0x07; png[19] = 0xD0; // 2000
        png[20] = 0; png[21] = 0; png[22] = 0x07; png[23] = 0xD0;
        // Four bytes of chunk type and thirteen of data, from byte 12, are what the checksum
        // covers; it is stored high byte first in bytes 29 to 32. Without renewing it, the picture
        // could be refused as damaged before its size is looked at.
        uint crc = Crc32(png.AsSpan(12, 17)); // over the chunk's type and data
        png[29] = (byte)(crc >> 24); png[30] = (byte)(crc >> 16); png[31] = (byte)(crc >> 8); png[32] = (byte)crc;
        return png;
    }

    /// <summary>
    /// The CRC-32 that PNG uses, worked out bit by bit without a table: it starts with all bits
    /// set, takes eight shifts per byte and is inverted at the end.
    /// </summary>
    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFFu;
    }

    /// <summary>
    /// Each row pairs a kind of bad answer with a part of the log line that must explain the
    /// refusal.
    /// </summary>
    public static TheoryData<string, string> BadImages() => new()
    {
        { "text", "is not a PNG or JPEG" },
        { "truncated", "is damaged" },
        { "huge", "more than 1024 × 1024" },
        { "oversize", "larger than 2 MB" },
        { "missing", "the server answered 404" },
    };

    [Theory]
    [MemberData(nameof(BadImages))]
    public void A_bad_image_is_refused_with_one_line_and_nothing_is_kept(string kind, string line)
    {
        using var server = new LocalHttpServer();
        var png = Png(16, 16);
        // The oversize body is 3 << 20 bytes, 3 MB against a limit of 2. The missing kind takes
        // the last arm, an empty body, and gets its 404 just below.
        server.Body = kind switch
        {
            "text" => Encoding.UTF8.GetBytes("<html>hello</html>"),
            "truncated" => png[..(png.Length / 2)],
            "huge" => HugePngHeader(),
            "oversize" => new byte[3 << 20],
            _ => Array.Empty<byte>(),
        };
        if (kind == "missing") server.Status = 404;
        string url = server.Url("/img");
        using var run = new ServiceRun(Config(url));
        // Waits for the start common to the refusal lines; the next assertion then checks the
        // reason, so a wrong reason is told apart from a download that never ended.
        Assert.True(run.FramesUntil(() => run.Logged("promotion: the image")), "the download ends");
        Assert.True(run.Logged(line), $"logs '{line}'");
        Assert.Null(run.Bridge.promo!.TextureLoaded);
        Assert.False(File.Exists(run.Bridge.promo.CachePath(url)));
        run.Bridge.ShowPromotion();
        Assert.Null(run.Bridge.Transform.Find("PromotionButton"));
    }

    [Fact]
    public void No_download_without_both_addresses()
    {
        using var server = new LocalHttpServer { Body = Png(8, 8) };
        // Gives the image address but no page to open, which must be enough to keep the download
        // from starting.
        using var run = new ServiceRun(r => File.WriteAllText(r.DataFile(RemoteConfig.LocalFileName), $$"""{"image_url_game": "{{server.Url()}}"}"""));
        run.Host.Frames(30);
        // The server answers on other threads, so a download begun by mistake gets a moment to
        // arrive before the count is read.
        Thread.Sleep(100);
        Assert.Equal(0, server.Requests);
    }

    /// <summary>
    /// Corners 0 and 1 are the left side, top then bottom, and 2 and 3 the right side in the same
    /// order. On the right, x is 1080 - 162 - 10 = 908.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0, 10, 10)]
    [InlineData(1080, 1920, 1, 10, 1748)] // 15 % of 1080 is 162; 1920 - 162 - 10
    [InlineData(1080, 1920, 2, 908, 10)]
    [InlineData(1080, 1920, 3, 908, 1748)]
    public void The_button_sits_ten_pixels_in_from_its_corner(int width, int height, int corner, float x, float y)
    {
        // The side is a share of the width alone, so the button stays square whatever the height.
        float side = AnalyticsManager.PromotionShare * width;
        Assert.Equal(162, side, 3);
        Assert.Equal(new Vector2(x, y), PromotionManager.Corner(new Vector2(width, height), new Vector2(side, side), (CrossPromotionPosition)corner));
    }
}
