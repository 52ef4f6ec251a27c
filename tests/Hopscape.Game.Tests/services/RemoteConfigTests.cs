/*
 * Offers the facade one configuration document at a time and reads the outcome back through
 * `TimeShowAds`, `GetConfig` and the log. A local document is written in ServiceRun's `before`
 * step, so that the file exists when the bridge is built, and can be checked straight after the
 * constructor, which ends with one frame. An answer from LocalHttpServer comes later, so those
 * tests run frames until the log or `applied` shows a result. Where a document was offered, an
 * interval of 45 means that its own value was not taken.
 */
using System.Text;
using Hopscape.Engine;

namespace Hopscape.Game.Tests.services;

/// <summary>
/// The remote values: from remote-config.json in the data folder or from a --remote-config URL
/// (served by a test server on 127.0.0.1), checked, and applied on the main thread.
/// </summary>
public class RemoteConfigTests
{
    /// <summary>
    /// A refused value costs only its own key: with a bad address beside it, the interval 20 still
    /// goes in. An absent interval gives 0, while a refused one leaves 45. In the last four rows
    /// the document as a whole is refused, so the completion line must be missing.
    /// </summary>
    public static TheoryData<string, float, string, string> Documents() => new()
    {
        // document, "TimeShowAds" after it (45 before), a log line it must leave ("" none)
        { """{"game_time_show_ad": 12}""", 12, "Fetch completed successfully!", "" },
        { """{"game_time_show_ad": 0}""", 0, "", "" },
        { """{}""", 0, "", "" }, // a fetch without the interval stores 0
        { """{"crosspromotion_url_game": "https://a.invalid/"}""", 0, "", "" },
        { """{"game_time_show_ad": -5}""", 45, "game_time_show_ad must be a whole number of seconds", "" },
        { """{"game_time_show_ad": "NaN"}""", 45, "game_time_show_ad must be a whole number of seconds", "" },
        { """{"game_time_show_ad": 1e400}""", 45, "game_time_show_ad must be a whole number of seconds", "" },
        { """{"game_time_show_ad": 30.5}""", 45, "game_time_show_ad must be a whole number of seconds", "" },
        { """{"game_time_show_ad": 999999999}""", 45, "game_time_show_ad must be a whole number of seconds", "" },
        { """{"game_time_show_ad": 20, "crosspromotion_url_game": "javascript:alert(1)"}""", 20, "crosspromotion_url_game must be an http or https address", "" },
        { """{"game_time_show_ad": 20, "image_url_game": "file:///etc/passwd"}""", 20, "image_url_game must be an http or https address", "" },
        { """{"game_time_show_ad": 20, "image_url_game": 7}""", 20, "image_url_game must be an http or https address", "" },
        { """{"game_time_show_ad": 12""", 45, "damaged", "Fetch completed" },
        { """[1, 2]""", 45, "not a JSON object", "Fetch completed" },
        { "\u00ff\u00fe{}", 45, "damaged", "Fetch completed" },
        { "", 45, "it is empty", "Fetch completed" },
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void A_local_file_is_checked_and_applied_and_bad_values_are_refused(string document, float interval, string line, string notLine)
    {
        // The raw bytes are written by hand because UTF-8 would encode U+00FF as the valid pair C3
        // BF, while 0xFF and 0xFE cannot occur in UTF-8. An empty document gives an empty file.
        byte[] bytes = document.StartsWith('\u00ff') ? new byte[] { 0xff, 0xfe, (byte)'{', (byte)'}' } : Encoding.UTF8.GetBytes(document);
        string? path = null;
        // The lambda sets `path` while the constructor runs, so it is filled by the time the file
        // is read back below.
        using var run = new ServiceRun(r => File.WriteAllBytes(path = r.DataFile(RemoteConfig.LocalFileName), bytes));
        Assert.Equal(interval, run.Bridge.TimeShowAds);
        if (line.Length > 0) Assert.True(run.Logged(line), $"logs '{line}': " + string.Join(" | ", run.Host.Log.Recent.Select(r => r.Message)));
        if (notLine.Length > 0) Assert.False(run.Logged(notLine));
        Assert.Equal(bytes, File.ReadAllBytes(path!)); // never rewritten
        // Holds for each row: the address is either absent or refused, and both read back as
        // empty.
        Assert.Equal("", run.Bridge.GetConfig("image_url_game"));
    }

    [Fact]
    public void Without_a_file_or_address_nothing_is_fetched_and_the_stored_interval_stays()
    {
        // Stored before the bridge is built, and different from 45, so a fall back to the default
        // would show.
        using var run = new ServiceRun(_ => Prefs.SetFloat(TamselBridge.TimeShowAdsKey, 20));
        run.Host.Frames(10);
        Assert.Equal(20, run.Bridge.TimeShowAds);
        Assert.False(run.Logged("Fetching data..."));
        Assert.Equal("45", run.Bridge.GetConfig(RemoteConfig.TimeShowAdKey)); // the content's default
    }

    [Fact]
    public void A_file_too_big_is_refused_unread()
    {
        // Valid JSON of over 70,000 bytes, so its size is what keeps the 5 from being taken.
        using var run = new ServiceRun(r => File.WriteAllText(r.DataFile(RemoteConfig.LocalFileName), "{\"game_time_show_ad\": 5, \"x\": \"" + new string('a', 70_000) + "\"}"));
        Assert.Equal(45, run.Bridge.TimeShowAds);
        Assert.True(run.Logged(RemoteConfig.LocalFileName));
    }

    [Fact]
    public void A_fetched_document_is_applied_on_the_main_thread_in_a_frame()
    {
        using var server = new LocalHttpServer { Body = Encoding.UTF8.GetBytes("""{"game_time_show_ad": 7, "crosspromotion_url_game": "https://b.invalid/"}""") };
        using var run = new ServiceRun(remoteUrl: server.Url("/config.json"));
        var analytics = run.Bridge.analytics!;
        Assert.True(run.FramesUntil(() => analytics.applied), "the fetch ends within a few seconds");
        // The test's own thread runs the frames, so a matching id shows that the values were not
        // applied on a network thread.
        Assert.Equal(System.Environment.CurrentManagedThreadId, analytics.appliedOnThread);
        Assert.Equal(7, run.Bridge.TimeShowAds);
        Assert.Equal("https://b.invalid/", run.Bridge.GetConfig(RemoteConfig.PromotionUrlKey));
        Assert.Equal(1, server.Requests);
    }

    public enum Trouble { Slow, Oversize, NoLength, ServerError }

    [Theory]
    [InlineData(Trouble.Slow, "no answer within")]
    [InlineData(Trouble.Oversize, "larger than 64 KB")]
    [InlineData(Trouble.NoLength, "larger than 64 KB")] // counted as it comes, not taken from a header
    [InlineData(Trouble.ServerError, "the server answered 500")]
    public void A_fetch_that_goes_wrong_is_one_line_and_the_defaults_stay(Trouble trouble, string line)
    {
        // Like the other bodies it carries a valid interval of 5, so 45 at the end shows that
        // nothing of a failed answer got through.
        var big = Encoding.UTF8.GetBytes("{\"game_time_show_ad\": 5, \"pad\": \"" + new string('a', 70_000) + "\"}");
        using var server = new LocalHttpServer { Body = Encoding.UTF8.GetBytes("""{"game_time_show_ad": 5}""") };
        switch (trouble)
        {
            // The trailing spaces lengthen the body and leave it valid JSON, so only the time it
            // takes can fail it.
            case Trouble.Slow: server.Body = Encoding.UTF8.GetBytes("{\"game_time_show_ad\": 5}" + new string(' ', 100)); server.Dribble = TimeSpan.FromMilliseconds(200); break;
            case Trouble.Oversize: server.Body = big; break;
            case Trouble.NoLength: server.Body = big; server.SendLength = false; break;
            case Trouble.ServerError: server.Status = 500; break;
        }
        // Only the slow server meets a short limit: under a loaded test run a quick answer may still take a while.
        var limit = TimeSpan.FromSeconds(trouble == Trouble.Slow ? 0.5 : 5);
        using var run = new ServiceRun(remoteUrl: server.Url(), configure: b => b.analytics!.fetchTimeout = limit);
        // Waits up to 10 s, longer than either limit, so a time-out has time to reach the log.
        Assert.True(run.FramesUntil(() => run.Logged("Fetch encountered an error."), 10), string.Join(" | ", run.Host.Log.Recent.Select(r => r.Message)));
        Assert.True(run.Logged(line), $"logs '{line}'");
        Assert.Equal(45, run.Bridge.TimeShowAds);
        Assert.False(run.Bridge.analytics!.applied);
    }
}
