/*
 * Mirrors the ad service's state onto scene objects, once in each late update. OnCreated builds
 * the canvas, the banner layer and a hidden overlay; after that Follow compares the service with
 * what is already built and changes only the differences. Banner objects live in a dictionary
 * keyed by their view, made when a view is first visible and destroyed with it. The single overlay
 * is reused for every full-screen ad and refilled when a different one opens. The only path back
 * to the service is the close button, which calls CloseAd.
 */
using System.Globalization;
using System.Numerics;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.UI;

namespace Kerbrunner.Packages.AdNetworks;

/// <summary>
/// Puts the ad service on screen with ordinary UI: a canvas above every other one, holding a
/// house-ad panel for each visible banner and, while an ad covers the screen, a full-screen
/// overlay with its countdown and its close or skip button. It follows the service late in
/// each frame, after the service's own clock has moved.
/// </summary>
public sealed class AdServiceView : Component
{
    /// <summary>Above every canvas of the game's own.</summary>
    public const int CanvasSortOrder = 1000;

    /// <summary>
    /// An alpha of 0.94 lets a faint 6% of the game show through behind a full-screen ad.
    /// </summary>
    private static readonly Color Backdrop = new(0.04f, 0.04f, 0.07f, 0.94f);
    private static readonly Color Ink = Color.White;

    /// <summary>
    /// Holds an entry from the first frame a view is visible until it is destroyed or the service
    /// goes away. A view that is merely hidden keeps its entry.
    /// </summary>
    private readonly Dictionary<BannerView, SceneObject> _banners = new();
    /// <summary>
    /// Scratch list for FollowBanners, kept as a field so its storage is reused from frame to
    /// frame.
    /// </summary>
    private readonly List<BannerView> _gone = new();
    private SceneObject? _canvas;
    private SceneObject? _bannerLayer;
    private SceneObject? _overlay;
    private Image? _advert;
    private Label? _advertTitle;
    private Label? _advertTagline;
    private Label? _caption;
    private Label? _countdown;
    private Button? _close;
    private Label? _closeLabel;
    /// <summary>
    /// The overlay whose texts and colours are on the panel now, or null when no ad is up.
    /// </summary>
    private AdOverlay? _shown;
    /// <summary>
    /// The whole second last written to the countdown. It starts at -1 so that even a first value
    /// of 0 counts as a change and sets the text.
    /// </summary>
    private int _shownSeconds = -1;

    /// <summary>The canvas the ads are drawn on.</summary>
    public Canvas? Canvas => _canvas?.GetComponent<Canvas>();

    /// <summary>The full-screen overlay's object (active while an ad covers the screen).</summary>
    public SceneObject? OverlayObject => _overlay;

    /// <summary>The overlay's close or skip button.</summary>
    public Button? CloseButton => _close;

    /// <summary>The countdown as shown.</summary>
    public string CountdownText => _countdown?.Text ?? string.Empty;

    /// <summary>The object that draws a banner, once the view has seen it.</summary>
    public SceneObject? BannerObject(BannerView view) => _banners.GetValueOrDefault(view);

    /// <summary>The close or skip button's handler.</summary>
    public void CloseAd() => AdService.Current?.CloseOverlay();

    protected override void OnCreated()
    {
        _canvas = SceneObject.Create("AdCanvas", SceneObject);
        _canvas.AddComponent<Canvas>(c => c.SortOrder = CanvasSortOrder);
        _canvas.AddComponent<RectTransform>(r => r.Stretch());
        // Built before the overlay, so the overlay is drawn over every banner.
        _bannerLayer = SceneObject.Create("Banners", _canvas);
        _bannerLayer.AddComponent<RectTransform>(r => r.Stretch());
        BuildOverlay(_canvas);
    }

    protected override void OnLateUpdate() => Follow(AdService.Current);

    private void Follow(AdService? service)
    {
        // The canvas is the first thing OnCreated makes, so null means nothing is built yet. Past
        // this check the overlay's parts are taken to exist, which is why FollowOverlay uses them
        // with "!" and no test.
        if (_canvas is null)
        {
            return;
        }

        FollowBanners(service);
        FollowOverlay(service?.Overlay);
    }

    private void FollowBanners(AdService? service)
    {
        _gone.Clear();
        foreach (var view in _banners.Keys)
        {
            // BannerView.Destroy takes the view out of the network's list, so the loop over Views
            // below can't notice that it has gone; the dictionary's own keys have to be searched.
            // Without a service every entry is dropped.
            if (view.IsDestroyed || service is null)
            {
                _gone.Add(view);
            }
        }

        // Removal waits for a second pass so that the dictionary is not changed while its keys are
        // being walked.
        foreach (var view in _gone)
        {
            SceneObject.Destroy(_banners[view]);
            _banners.Remove(view);
        }

        if (service is null)
        {
            return;
        }

        // By index: walking the list through its interface would allocate an enumerator each frame.
        var views = service.Banners.Views;
        for (var i = 0; i < views.Count; i++)
        {
            var view = views[i];
            if (!_banners.TryGetValue(view, out var obj))
            {
                // A view that has never been visible gets no objects. Once it has been, hiding and
                // showing only switch the same object off and on.
                if (!view.IsVisible)
                {
                    continue;
                }

                obj = BuildBanner(view);
                _banners.Add(view, obj);
            }

            obj.SetActive(view.IsVisible);
        }

    }

    private void FollowOverlay(AdOverlay? overlay)
    {
        _overlay!.SetActive(overlay is not null);
        if (overlay is null)
        {
            // Forgetting the old overlay makes the next one count as new, so its texts are filled
            // in.
            _shown = null;
            return;
        }

        // The ad's colours and texts are copied once per overlay. Anything that can change while
        // the same ad is up must be handled below this block, as the countdown and the button are.
        if (overlay != _shown)
        {
            _shown = overlay;
            _shownSeconds = -1;
            _advert!.Color = overlay.HouseAd.Background;
            _advertTitle!.Text = overlay.HouseAd.Title;
            _advertTitle.Color = overlay.HouseAd.Accent;
            _advertTagline!.Text = overlay.HouseAd.Tagline;
            _caption!.Text = overlay.IsRewarded ? "Watch to the end for your reward" : "Advertisement";
            // Only a skippable video reads "Skip". VideoNetwork opens the rewarded placement as
            // not skippable, so its button reads "Close", as an interstitial's does.
            _closeLabel!.Text = overlay.Kind == AdKind.Video && overlay.Skippable ? "Skip" : "Close";
        }

        // Rounds up, so 4.2 seconds left shows 5 and the text goes blank only when the time is up.
        // The small subtraction absorbs rounding in summed frame times: 3.0000005 shows 3, not 4.
        var seconds = (int)Math.Ceiling(overlay.SecondsLeft - 1e-6);
        // Makes a new string once a second instead of once a frame.
        if (seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            _countdown!.Text = seconds > 0 ? seconds.ToString(CultureInfo.InvariantCulture) : string.Empty;
        }

        // Read every frame, because an ad may become closable while it is running.
        _close!.SceneObject.SetActive(overlay.CanClose);
    }

    /// <summary>
    /// Everything is read from the view once. That is enough because its size, position and ad have
    /// no setters.
    /// </summary>
    private SceneObject BuildBanner(BannerView view)
    {
        var ad = view.HouseAd;
        // Only the height decides the layout: 50 units or less gives the one-line strip, anything
        // taller the stacked title, tagline and button.
        var large = view.Size.Height > AdSize.Banner.Height;
        var obj = SceneObject.Create("Banner", _bannerLayer);
        // Anchor and pivot are equal, so the banner's own corner or edge middle lies on the same
        // point of the canvas, with y running down from 0 at the top. A 320 × 50 banner at Bottom
        // covers x 480 to 800 and y 670 to 720 of the reference canvas. This must agree with
        // BannerView.RectIn, whose fallback is also the bottom right.
        var (anchor, pivot) = view.Position switch
        {
            AdPosition.Top => (new Vector2(0.5f, 0f), new Vector2(0.5f, 0f)),
            AdPosition.Bottom => (new Vector2(0.5f, 1f), new Vector2(0.5f, 1f)),
            AdPosition.TopLeft => (Vector2.Zero, Vector2.Zero),
            AdPosition.TopRight => (new Vector2(1f, 0f), new Vector2(1f, 0f)),
            AdPosition.BottomLeft => (new Vector2(0f, 1f), new Vector2(0f, 1f)),
            _ => (Vector2.One, Vector2.One),
        };
        obj.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = r.AnchorMax = anchor;
            r.Pivot = pivot;
            r.Size = new Vector2(view.Size.Width, view.Size.Height);
        });
        // Banners take no clicks: they must not swallow the game's buttons beneath them.
        obj.AddComponent<Image>(i =>
        {
            i.Color = ad.Background;
            i.CornerRadius = 6f;
            i.RaycastTarget = false;
        });
        CodeWidgets.Text(obj, "Badge", "Ad", 12f, ad.Accent, new Vector2(0f, 0f), new Vector2(6f, 4f), new Vector2(30f, 16f), TextAlign.TopLeft);
        if (large)
        {
            CodeWidgets.Text(obj, "Title", ad.Title, 30f, ad.Accent, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(view.Size.Width - 24f, 70f), TextAlign.Center, bold: true, wrap: true);
            CodeWidgets.Text(obj, "Tagline", ad.Tagline, 18f, Ink, new Vector2(0.5f, 0f), new Vector2(0f, 112f), new Vector2(view.Size.Width - 32f, 56f), TextAlign.Center, wrap: true);
            // Only looks like a button: it has no Button component, and Panel turns its raycasts
            // off.
            var play = Panel(obj, "Play", ad.Accent, new Vector2(0.5f, 1f), new Vector2(0f, -18f), new Vector2(150f, 40f));
            CodeWidgets.Text(play, "Label", "Play free", 20f, ad.Background, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150f, 40f), TextAlign.Center, bold: true);
        }
        else
        {
            CodeWidgets.Text(obj, "Title", ad.Title, 22f, ad.Accent, new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(180f, 40f), TextAlign.Left, bold: true);
            var play = Panel(obj, "Play", ad.Accent, new Vector2(1f, 0.5f), new Vector2(-8f, 0f), new Vector2(82f, 32f));
            CodeWidgets.Text(play, "Label", "Play", 18f, ad.Background, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(82f, 32f), TextAlign.Center, bold: true);
        }

        return obj;
    }

    private void BuildOverlay(SceneObject canvas)
    {
        var overlay = SceneObject.Create("Overlay", canvas);
        // Stays off until FollowOverlay finds an ad to show.
        overlay.SetActive(false);
        overlay.AddComponent<RectTransform>(r => r.Stretch());
        overlay.AddComponent<Image>(i => i.Color = Backdrop);
        overlay.AddComponent<UiPanel>();
        // Holds the keyboard focus on the ad, so keys meant for the game below do nothing
        // until the ad has been closed.
        overlay.AddComponent<Button>(b => b.ShowsHint = false);
        _overlay = overlay;

        // The grey and the empty texts are placeholders; FollowOverlay replaces them before an ad
        // is seen.
        var advert = Panel(overlay, "Advert", Color.Grey, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720f, 405f));
        _advert = advert.GetComponent<Image>();
        // Overrides Panel's rounding, which would be 405 / 2 = 202.5 here.
        _advert!.CornerRadius = 14f;
        _advertTitle = CodeWidgets.Text(advert, "Title", string.Empty, 60f, Ink, new Vector2(0.5f, 0.5f), new Vector2(0f, -50f), new Vector2(680f, 90f), TextAlign.Center, bold: true);
        _advertTagline = CodeWidgets.Text(advert, "Tagline", string.Empty, 28f, Ink, new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(680f, 50f), TextAlign.Center);
        CodeWidgets.Text(advert, "Badge", "Ad", 18f, Ink, new Vector2(0f, 0f), new Vector2(14f, 10f), new Vector2(40f, 24f), TextAlign.TopLeft);
        _caption = CodeWidgets.Text(overlay, "Caption", string.Empty, 26f, Ink, new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(900f, 40f), TextAlign.Center);
        _countdown = CodeWidgets.Text(overlay, "Countdown", string.Empty, 40f, Ink, new Vector2(0f, 0f), new Vector2(70f, 50f), new Vector2(80f, 60f), TextAlign.Center, bold: true);

        var close = Panel(overlay, "Close", new Color(1f, 1f, 1f, 0.9f), new Vector2(1f, 0f), new Vector2(-90f, 50f), new Vector2(140f, 52f));
        close.GetComponent<Image>()!.CornerRadius = 26f;
        _close = close.AddComponent<Button>(b => b.IsBack = true);
        // CloseAd looks up the current service at each click, so the binding holds even if the
        // service is replaced.
        _close.OnClick.Bind(Binding.To(CloseAd));
        _closeLabel = CodeWidgets.Text(close, "Label", "Close", 24f, Color.Black, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140f, 52f), TextAlign.Center, bold: true);
        // Hidden until the overlay reports CanClose.
        close.SetActive(false);
    }

    /// <summary>
    /// Makes a coloured shape that takes no raycasts. Half the shorter side as corner radius gives
    /// fully round ends, such as 20 for a 150 × 40 button; callers wanting another shape set the
    /// radius afterwards.
    /// </summary>
    private static SceneObject Panel(SceneObject parent, string name, Color color, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = CodeWidgets.Placed(parent, name, anchor, position, size);
        obj.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.CornerRadius = Math.Min(size.X, size.Y) / 2f;
            i.RaycastTarget = false;
        });
        return obj;
    }
}
