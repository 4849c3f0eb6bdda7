using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Zorvanta.Desktop.Input;
using Zorvanta.Platform.Ads;
using Zorvanta.Platform.Engine;
using Color = Microsoft.Xna.Framework.Color;

namespace Zorvanta.Desktop.Ads;

/// <summary>
/// Draws what the ad stand-in has on screen (banners, interstitials, the rewarded video and its
/// countdown) over the game and answers the player's close and skip. While a full-screen ad
/// shows, the game under it gets no input.
/// </summary>
internal sealed class AdOverlay : IDisposable
{
    private const int MaxCountdown = 99;
    private static readonly Buttons[] CloseButtons = [Buttons.B, Buttons.Back];
    private static readonly Buttons[] HeldButtons = [Buttons.A, Buttons.B, Buttons.X, Buttons.Y, Buttons.Back, Buttons.Start];

    private readonly List<BannerView> _banners = new();
    // formatted once, so the countdown allocates nothing per frame
    private readonly string[] _countdownTexts = new string[MaxCountdown + 1];
    private readonly string[] _numbers = new string[MaxCountdown + 1];
    private AdPainter? _painter;
    private bool _swallowing;
    private bool _blockedByUs;

    // The texts every house ad can show at this window's size are fitted and put in the glyph
    // atlas ahead, one a frame, so that an ad's first frame costs what any frame does. The list
    // is made on a worker once the window's size has held for a few frames.
    private const int SettleFrames = 30;
    private Point _seenWindow;
    private int _seenFrames;
    private Point _plannedWindow = new(-1, -1);
    private AdStandIn? _plannedFor;
    private Task<AdText[]>? _planning;
    private AdText[] _ahead = [];
    private int _aheadNext;

    public AdOverlay()
    {
        _countdownTexts[0] = "Reward earned!";
        for (int i = 1; i <= MaxCountdown; i++) _countdownTexts[i] = $"Reward in {i} s";
        for (int i = 0; i <= MaxCountdown; i++) _numbers[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>True while the game must not see the player's input (a full-screen ad, or the keys that closed it still held).</summary>
    public bool SwallowsInput => _swallowing;

    public void LoadContent(GraphicsDevice device, FontSystem regular, FontSystem bold)
    {
        _painter = new AdPainter(device, regular, bold);
        _ = Task.Run(AdPainter.WarmUp);
    }

    /// <summary>Before the world's frame: the player's answer to a full-screen ad, and whether the game gets the input.</summary>
    public void Update(World world, DeviceFrame devices)
    {
        var ads = world.TryService<AdStandIn>();
        if (ads == null) return;

        var showing = ads.Showing;
        if (showing != null && devices.WindowActive)
        {
            var at = devices.PointerPressedAt;
            bool clicked = devices.PointerPressed && AdLayout.CloseButton(devices.WindowSize).Contains(at.X, at.Y);
            bool escape = devices.KeyPressed(Keys.Escape);
            bool padClose = false;
            foreach (var b in CloseButtons) padClose |= devices.PadPressed(b);
            // closing a rewarded video before its end is the skip: no reward
            if (clicked || escape || padClose) ads.Close();
        }

        // what closed the ad is still held: the game would take it for a fresh press
        _swallowing = showing != null || (_swallowing && AnythingHeld(devices));
        if (_swallowing != _blockedByUs)
        {
            world.Input.Blocked = _swallowing;
            _blockedByUs = _swallowing;
        }
    }

    private static bool AnythingHeld(DeviceFrame devices)
    {
        var mouse = devices.Mouse;
        if (devices.Keyboard.GetPressedKeyCount() > 0 || mouse.LeftButton == ButtonState.Pressed || mouse.RightButton == ButtonState.Pressed) return true;
        foreach (var b in HeldButtons)
            if (devices.Pad.IsButtonDown(b)) return true;
        return false;
    }

    /// <summary>After the game and its interface: banners, then a full-screen ad over everything.</summary>
    public void Draw(World world, SpriteBatch batch, Point window)
    {
        var ads = world.TryService<AdStandIn>();
        if (ads == null || _painter == null) return;
        ads.GetVisibleBanners(_banners);
        var showing = ads.Showing;
        bool ahead = showing == null && TextWaiting(ads, window);
        if (_banners.Count == 0 && showing == null && !ahead) return;

        var p = _painter;
        p.Batch = batch;
        double t = ads.Now;
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
        foreach (var banner in _banners)
        {
            var ad = HouseAds.For(banner.Creative);
            if (banner.HasCustomPosition) DrawRectBanner(p, ad, AdLayout.CustomBanner(window, banner), t);
            else DrawBannerStrip(p, ad, AdLayout.BannerStrip(window, banner.Position), t);
        }
        if (showing is RewardedAd rewarded)
            DrawRewarded(p, HouseAds.For(rewarded.Creative), window, t, ads.RewardedSecondsLeft, ads.RewardedSecondsTotal);
        else if (showing != null)
            DrawInterstitial(p, HouseAds.For(showing.Creative), window, t);
        else if (ahead)
            p.Prepare(_ahead[_aheadNext++]);
        batch.End();
    }

    private bool TextWaiting(AdStandIn ads, Point window)
    {
        if (window != _seenWindow)
        {
            _seenWindow = window;
            _seenFrames = 0;
        }
        else if (_seenFrames < SettleFrames)
        {
            _seenFrames++;
        }

        if (_planning is { IsCompleted: true } done)
        {
            _planning = null;
            // a plan for a size the window has left since is no use; one that failed is not
            // tried again at this size: the ad then fits its texts in its first frame, as it can
            if (_plannedWindow != window)
            {
                _plannedWindow = new Point(-1, -1);
            }
            else if (done.IsCompletedSuccessfully)
            {
                _ahead = done.Result;
                _aheadNext = 0;
            }
        }
        if (_planning == null && _seenFrames >= SettleFrames && (window != _plannedWindow || ads != _plannedFor))
        {
            _plannedWindow = window;
            _plannedFor = ads;
            _ahead = [];
            _planning = PlanBehind(ads, window);
        }
        return _aheadNext < _ahead.Length;
    }

    // on its own: a lambda's captures in the caller would be allocated on every call of it
    private Task<AdText[]> PlanBehind(AdStandIn ads, Point window) => Task.Run(() => PlanTexts(ads, window));

    /// <summary>
    /// Every text the house ads draw in a window of this size, each once: the banners' first, as
    /// one shows as soon as it loads, then the interstitial's and the rewarded video's.
    /// </summary>
    internal AdText[] PlanTexts(AdStandIn ads, Point window)
    {
        var texts = new List<AdText>();
        var p = AdPainter.Recorder(texts);
        var rectangles = new List<Rectangle>();
        foreach (var unit in ads.Ads)
        {
            if (unit is BannerView { HasCustomPosition: true } custom) rectangles.Add(AdLayout.CustomBanner(window, custom));
        }
        foreach (var ad in HouseAds.All)
        {
            DrawBannerStrip(p, ad, AdLayout.BannerStrip(window, AdPosition.Bottom), 0);
            foreach (var r in rectangles) DrawRectBanner(p, ad, r, 0);
        }
        foreach (var ad in HouseAds.All) DrawInterstitial(p, ad, window, 0);
        double total = ads.Settings.RewardedVideoSeconds;
        int longest = Math.Min(MaxCountdown, (int)Math.Ceiling(Math.Max(0, total)));
        foreach (var ad in HouseAds.All)
        {
            for (int left = longest; left >= 0; left--) DrawRewarded(p, ad, window, 0, left, total);
        }
        var seen = new HashSet<AdText>();
        return texts.Where(seen.Add).ToArray();
    }

    private static void Badge(AdPainter p, int x, int y, int size, string text = "Ad")
    {
        int w = (int)(size * (0.8f + 0.5f * text.Length));
        p.Fill(new Rectangle(x, y, w, (int)(size * 1.5f)), new Color(250, 206, 60));
        p.Text(text, new Vector2(x + w / 2f, y + size * 0.12f), size, w, new Color(30, 30, 30), bold: true, centred: true);
    }

    private static void Pill(AdPainter p, Rectangle r, Color c, string text)
    {
        float radius = r.Height / 2f;
        p.Disc(new Vector2(r.X + radius, r.Center.Y), radius, c);
        p.Disc(new Vector2(r.Right - radius, r.Center.Y), radius, c);
        p.Fill(new Rectangle((int)(r.X + radius), r.Y, (int)(r.Width - 2 * radius), r.Height), c);
        int size = (int)(r.Height * 0.5f);
        p.Text(text, new Vector2(r.Center.X, r.Center.Y - size * 0.62f), size, r.Width - r.Height / 2, Color.White, bold: true, centred: true);
    }

    private static void DrawBannerStrip(AdPainter p, HouseAd ad, Rectangle strip, double t)
    {
        p.Fill(strip, new Color(18, 22, 34));
        p.Fill(new Rectangle(strip.X, strip.Y, strip.Width, Math.Max(2, strip.Height / 30)), ad.Accent);
        int pad = Math.Max(4, strip.Height / 10);
        var art = new Rectangle(strip.X + pad, strip.Y + pad, (int)((strip.Height - 2 * pad) * 1.9f), strip.Height - 2 * pad);
        p.Art(ad, art, t);
        int buttonW = (int)(strip.Height * 1.9f);
        var button = new Rectangle(strip.Right - buttonW - pad * 2, strip.Center.Y - strip.Height / 5, buttonW, strip.Height * 2 / 5);
        Pill(p, button, ad.Accent, "Play free");
        int textX = art.Right + pad * 2;
        int textW = button.X - textX - pad * 2;
        int titleSize = (int)(strip.Height * 0.24f);
        p.Text(ad.Title, new Vector2(textX, strip.Y + strip.Height * 0.2f), titleSize, textW, Color.White, bold: true);
        p.Text(ad.Line, new Vector2(textX, strip.Y + strip.Height * 0.56f), (int)(strip.Height * 0.17f), textW, new Color(200, 206, 220));
        Badge(p, strip.X + pad / 2, strip.Y + pad / 2, Math.Max(9, strip.Height / 9));
    }

    private static void DrawRectBanner(AdPainter p, HouseAd ad, Rectangle r, double t)
    {
        p.Fill(r, new Color(18, 22, 34));
        int pad = Math.Max(4, r.Width / 40);
        var art = new Rectangle(r.X + pad, r.Y + pad, r.Width - 2 * pad, (int)(r.Height * 0.56f));
        p.Art(ad, art, t);
        int textW = r.Width - 2 * pad;
        p.Text(ad.Title, new Vector2(r.X + pad, art.Bottom + pad), (int)(r.Height * 0.075f), textW, Color.White, bold: true);
        p.Text(ad.Line, new Vector2(r.X + pad, art.Bottom + pad + r.Height * 0.1f), (int)(r.Height * 0.055f), textW, new Color(200, 206, 220));
        var button = new Rectangle(r.X + pad, r.Bottom - pad - (int)(r.Height * 0.12f), r.Width - 2 * pad, (int)(r.Height * 0.12f));
        Pill(p, button, ad.Accent, "Play free");
        p.Frame(r, 2, ad.Accent);
        Badge(p, r.X + pad, r.Y + pad, Math.Max(9, r.Height / 24));
    }

    private static void CloseButton(AdPainter p, Rectangle b, string? label, Point window)
    {
        var centre = new Vector2(b.Center.X, b.Center.Y);
        p.Disc(centre, b.Width / 2f, new Color(250, 250, 250));
        p.Disc(centre, b.Width / 2f - 2, new Color(40, 42, 50));
        float arm = b.Width * 0.2f;
        p.Line(centre - new Vector2(arm), centre + new Vector2(arm), Math.Max(2, b.Width / 12f), Color.White);
        p.Line(centre + new Vector2(-arm, arm), centre + new Vector2(arm, -arm), Math.Max(2, b.Width / 12f), Color.White);
        if (label == null) return;
        int size = Math.Max(12, b.Height / 3);
        int w = window.X / 3;
        p.Text(label, new Vector2(b.X - size * 0.6f, b.Center.Y - size * 0.62f), size, w, Color.White, toTheLeft: true);
    }

    private void DrawInterstitial(AdPainter p, HouseAd ad, Point window, double t)
    {
        p.Fill(new Rectangle(0, 0, window.X, window.Y), new Color(8, 10, 16) * 0.92f);
        var card = AdLayout.InterstitialCard(window);
        p.Fill(card, new Color(22, 26, 38));
        var art = new Rectangle(card.X, card.Y, card.Width, (int)(card.Height * 0.64f));
        p.Art(ad, art, t);
        int pad = card.Width / 30;
        int textW = card.Width - 2 * pad;
        p.Text(ad.Title, new Vector2(card.Center.X, art.Bottom + card.Height * 0.05f), (int)(card.Height * 0.065f), textW, Color.White, bold: true, centred: true);
        p.Text(ad.Line, new Vector2(card.Center.X, art.Bottom + card.Height * 0.14f), (int)(card.Height * 0.042f), textW, new Color(200, 206, 220), centred: true);
        int bw = card.Width / 4;
        int bh = (int)(card.Height * 0.085f);
        Pill(p, new Rectangle(card.Center.X - bw / 2, card.Bottom - bh - (int)(card.Height * 0.04f), bw, bh), ad.Accent, "Play now");
        p.Frame(card, 2, ad.Accent);
        Badge(p, card.X + pad / 2, card.Y + pad / 2, Math.Max(10, card.Height / 40), "House ad");
        CloseButton(p, AdLayout.CloseButton(window), "Close (Esc)", window);
    }

    private void DrawRewarded(AdPainter p, HouseAd ad, Point window, double t, double secondsLeft, double total)
    {
        var screen = new Rectangle(0, 0, window.X, window.Y);
        p.Fill(screen, Color.Black);
        int barH = (int)(window.Y * 0.12f);
        var art = new Rectangle(0, barH, window.X, window.Y - 2 * barH);
        p.Art(ad, art, t);

        int size = Math.Max(12, barH / 3);
        p.Text("Rewarded video", new Vector2(barH * 0.3f, barH * 0.18f), size, window.X / 2, new Color(250, 206, 60), bold: true);
        p.Text("Watch to the end to get your reward", new Vector2(barH * 0.3f, barH * 0.55f), (int)(size * 0.75f), window.X / 2, new Color(210, 214, 226));
        CloseButton(p, AdLayout.CloseButton(window), "Skip: no reward (Esc)", window);

        // the title over the bottom of the picture
        p.Fill(0, art.Bottom - barH * 0.8f, window.X, barH * 0.8f, Color.Black * 0.45f);
        p.Text(ad.Title, new Vector2(window.X / 2f, art.Bottom - barH * 0.68f), (int)(barH * 0.34f), window.X - barH, Color.White, bold: true, centred: true);

        // the countdown: a number in a ring and a bar that fills as the video plays
        int left = (int)Math.Ceiling(Math.Max(0, secondsLeft) - 1e-6);
        float done = total > 0 ? (float)Math.Clamp(1 - secondsLeft / total, 0, 1) : 1;
        var ring = new Vector2(barH * 0.75f, window.Y - barH / 2f);
        float radius = barH * 0.36f;
        p.Disc(ring, radius, ad.Accent);
        p.Disc(ring, radius * 0.8f, new Color(20, 22, 30));
        p.Text(_numbers[Math.Min(left, MaxCountdown)],
            new Vector2(ring.X, ring.Y - radius * 0.62f), (int)(radius * 1.0f), (int)(radius * 1.6f), Color.White, bold: true, centred: true);
        float barX = ring.X + radius * 1.6f;
        float barW = window.X - barX - barH * 0.5f;
        float barY = window.Y - barH * 0.38f;
        p.Fill(barX, barY, barW, barH * 0.12f, new Color(60, 62, 72));
        p.Fill(barX, barY, barW * done, barH * 0.12f, ad.Accent);
        p.Text(_countdownTexts[Math.Min(left, MaxCountdown)], new Vector2(barX, window.Y - barH * 0.8f), (int)(barH * 0.26f), (int)barW, Color.White, bold: true);
    }

    public void Dispose() => _painter?.Dispose();
}
