using System.Security.Cryptography;
using System.Text;
using Hopscape.Engine;
using Hopscape.Engine.Rendering;
using Hopscape.Engine.UI;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>The screen corner of the cross-promotion button.</summary>
public enum CrossPromotionPosition { TopLeft = 0, BottomLeft = 1, TopRight = 2, BottomRight = 3 }

/// <summary>
/// The optional cross-promotion button: an image downloaded from the configured address (http or
/// https, at most 2 MB, a PNG or JPEG of at most 1024 × 1024 pixels, kept in the cache folder),
/// drawn in a corner while shown; a click opens the configured page in the browser.
/// </summary>
public sealed class PromotionManager : Component
{
    public const int MaxImageBytes = 2 << 20;
    public const int MaxImageSide = 1024;
    public const float Margin = 10;
    public const string ClickEvent = "click_cross_promotion";

    public string CrossPromotionUrl = "";
    public string ImageUrl = "";
    [NotCopied] public Sprite? TextureLoaded;
    public bool canShow;
    public Vector2 size = new(96, 96);
    public CrossPromotionPosition position = CrossPromotionPosition.BottomLeft;
    public string cacheDir = "";
    public TimeSpan downloadTimeout = TimeSpan.FromSeconds(10);

    [NotCopied] private WebFetch? download;
    [NotCopied] private UIImage? button;

    public void SetupCrossPromotion(string clickUrl, string imageUrl, Vector2 size, CrossPromotionPosition position)
    {
        CrossPromotionUrl = clickUrl;
        ImageUrl = imageUrl;
        this.size = size;
        this.position = position;
        LoadImage();
    }

    public void ShowPromotion() { canShow = true; Refresh(); }
    public void HidePromotion() { canShow = false; Refresh(); }

    /// <summary>The image for the button: from the cache when this address was fetched before, else downloaded.</summary>
    public void LoadImage()
    {
        if (ImageUrl.Length == 0 || CrossPromotionUrl.Length == 0) return;
        if (!WebFetch.IsWebUrl(ImageUrl)) { Log.Warn($"promotion: the image address '{SystemUrlOpener.Shorten(ImageUrl)}' is not http or https; no button"); return; }
        var cached = CachePath(ImageUrl);
        if (File.Exists(cached))
        {
            try
            {
                if (Decode(File.ReadAllBytes(cached), cached) is { } image) { Take(image); return; }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
        download = WebFetch.Start(ImageUrl, MaxImageBytes, downloadTimeout);
    }

    protected override void Update()
    {
        if (download is not { Done: true } d) return;
        download = null;
        if (d.Error is { } error) { Log.Warn($"promotion: the image {d.Url}: {error}; no button"); return; }
        var image = Decode(d.Bytes!, d.Url);
        if (image is null) return;
        Keep(d.Bytes!, CachePath(d.Url));
        Take(image);
    }

    private void Take(PixelImage image)
    {
        TextureLoaded = new Sprite("promotion", image, new Rectangle(0, 0, image.Width, image.Height), new Vector2(0.5f, 0.5f), 16);
        Refresh();
    }

    /// <summary>
    /// A PNG or JPEG within the size limits, decoded; anything else (a wrong kind, a huge picture
    /// behind a small file, damaged data) is one line and null.
    /// </summary>
    public static PixelImage? Decode(byte[] bytes, string where)
    {
        bool png = bytes.Length >= 8 && bytes[0] == 0x89 && bytes[1] == 'P' && bytes[2] == 'N' && bytes[3] == 'G' && bytes[4] == 0x0D && bytes[5] == 0x0A && bytes[6] == 0x1A && bytes[7] == 0x0A;
        bool jpeg = bytes.Length >= 3 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF;
        if (!png && !jpeg) { Log.Warn($"promotion: the image {where} is not a PNG or JPEG; no button"); return null; }
        try
        {
            // The header first: its size decides whether the picture is decoded at all.
            var info = StbImageSharp.ImageInfo.FromStream(new MemoryStream(bytes, writable: false));
            if (info is not { } i || i.Width <= 0 || i.Height <= 0) { Log.Warn($"promotion: the image {where} is damaged; no button"); return null; }
            if (i.Width > MaxImageSide || i.Height > MaxImageSide)
            {
                Log.Warn($"promotion: the image {where} is {i.Width} × {i.Height} pixels, more than {MaxImageSide} × {MaxImageSide}; no button");
                return null;
            }
            var img = StbImageSharp.ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            if (img.Width != i.Width || img.Height != i.Height || img.Data.Length < img.Width * img.Height * 4)
            {
                Log.Warn($"promotion: the image {where} is damaged; no button");
                return null;
            }
            var px = new Color[img.Width * img.Height];
            var data = img.Data;
            for (int k = 0; k < px.Length; k++) px[k] = new Color(data[k * 4], data[k * 4 + 1], data[k * 4 + 2], data[k * 4 + 3]);
            return new PixelImage("promotion", img.Width, img.Height, px);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Warn($"promotion: the image {where} is damaged ({ex.Message}); no button");
            return null;
        }
    }

    /// <summary>The cache file of an image address: named by its hash, so no address can name a path.</summary>
    public string CachePath(string imageUrl)
    {
        var hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(imageUrl)))[..32].ToLowerInvariant();
        return Path.Combine(cacheDir, "promotion-" + hash + ".img");
    }

    private static void Keep(byte[] bytes, string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            string tmp = path + ".tmp";
            File.WriteAllBytes(tmp, bytes);
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.WarnOnce("promotion-cache", $"promotion: cannot keep the image in {path} ({ex.Message})");
        }
    }

    /// <summary>
    /// The button's top-left corner on a screen: 10 pixels in from the corner of <paramref name="position"/>
    /// (screen origin top left).
    /// </summary>
    public static Vector2 Corner(Vector2 screen, Vector2 size, CrossPromotionPosition position) => position switch
    {
        CrossPromotionPosition.TopLeft => new Vector2(Margin, Margin),
        CrossPromotionPosition.BottomLeft => new Vector2(Margin, screen.Y - size.Y - Margin),
        CrossPromotionPosition.TopRight => new Vector2(screen.X - size.X - Margin, Margin),
        _ => new Vector2(screen.X - size.X - Margin, screen.Y - size.Y - Margin),
    };

    /// <summary>The button is up exactly while it is shown and has its image.</summary>
    private void Refresh()
    {
        bool up = canShow && TextureLoaded is not null;
        if (!up) { button?.GameObject.SetActive(false); return; }
        if (button == null)
        {
            var go = new GameObject("PromotionButton");
            go.Transform.SetParent(Transform, keepWorld: false);
            var rect = go.AddComponent<UIRect>();
            rect.Anchor(Vector2.Zero);
            rect.Pivot = Vector2.Zero;
            button = go.AddComponent<UIImage>();
            go.AddComponent<Button>().OnClick.AddListener(Clicked);
        }
        button.Sprite = TextureLoaded;
        button.Rect.SizeDelta = size;
        button.Rect.AnchoredPosition = Corner(Canvas.ScreenSize, size, position);
        button.GameObject.SetActive(true);
    }

    private void Clicked()
    {
        var bridge = TamselBridge.instance;
        (bridge != null ? bridge.opener : SystemUrlOpener.Shared).Open(CrossPromotionUrl, "cross-promotion");
        var analytics = bridge != null ? bridge.analytics : null;
        if (analytics != null) analytics.LogGameEvent(ClickEvent);
        else AnalyticsLog.Record(ClickEvent);
    }
}
