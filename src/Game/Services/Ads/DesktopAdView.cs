using System.Numerics;
using Engine;
using Engine.UI;
using Game.Screens.UI;

namespace Game.Services.Ads;

/// <summary>What the desktop ad service draws, on its own overlay canvas that survives scene loads: the banner
/// strip along the bottom edge, the interstitial card and the rewarded video. It also gives the service its
/// per-frame tick, which runs whatever the time scale is.</summary>
public sealed class DesktopAdView : Behaviour
{
    /// <summary>Above every game canvas, below the screen fade so a fade still covers the ads.</summary>
    public const int SortOrder = 9000;

    static readonly Color StripColor = Color.FromHex("#1B1F3B");
    static readonly Color Dim = new(0.02f, 0.03f, 0.07f, 0.82f);
    static readonly Color CardColor = new(0.09f, 0.11f, 0.2f, 0.98f);

    internal DesktopAdService? Service;

    public Canvas Canvas { get; private set; } = null!;

    public RectTransform Banner { get; private set; } = null!;
    public Button BannerButton { get; private set; } = null!;
    AdArt bannerArt = null!;
    Label bannerHeadline = null!;
    RectTransform bannerTag = null!;

    public GameObject Interstitial { get; private set; } = null!;
    public Button InterstitialClose { get; private set; } = null!;
    public Button InterstitialPlayNow { get; private set; } = null!;
    AdCard interstitialCard = null!;
    Label interstitialTitle = null!;

    public GameObject Rewarded { get; private set; } = null!;
    public Button RewardedClose { get; private set; } = null!;
    public Label Countdown { get; private set; } = null!;
    public Image CountdownFill { get; private set; } = null!;
    AdCard rewardedCard = null!;

    float bannerUnits = -1;

    // The house ads' icons, kept so that the banner rotates through them without allocating (the factory's cache is
    // keyed by text). Shared like the factory's sprites.
    static readonly Sprite?[] iconSprites = new Sprite?[Enum.GetValues<Icon>().Length];
    static Task? painting;

    /// <summary>Paints the house ads' pictures (or reads them back from the build cache) on a worker, once: the view is
    /// built in the boot scene, which the window waits for, and the ads' list waits for the car roster still being read
    /// then. The view takes the same sprites from the factory's cache.</summary>
    public static Task PaintAhead()
    {
        if (Volatile.Read(ref painting) is { } started) return started;
        var paint = new Task(() =>
        {
            _ = SpriteFactory.Glow();
            _ = SpriteFactory.Circle(128);
            _ = SpriteFactory.IconSprite(Engine.UI.Icon.Star, 256);
            // Painted now rather than on the banner's first rotation to them, which lands mid-level.
            foreach (var ad in HouseAds.All)
                if (ad.Art == HouseAdArt.Icon) Volatile.Write(ref iconSprites[(int)ad.Icon], SpriteFactory.IconSprite(ad.Icon, 256));
        });
        if (Interlocked.CompareExchange(ref painting, paint, null) is { } other) return other;
        paint.Start(TaskScheduler.Default);
        return paint;
    }

    internal static DesktopAdView Create(DesktopAdService service)
    {
        var canvas = Ui.Canvas("DesktopAds", DesktopAdView.SortOrder, overlay: true);
        EngineObject.DontDestroyOnLoad(canvas.GameObject);
        var view = canvas.GameObject.AddComponent<DesktopAdView>();
        view.Service = service;
        view.Canvas = canvas;
        view.Build();
        return view;
    }

    protected override void Update() => Service?.Tick();

    void Build()
    {
        // ---- banner: a strip along the bottom edge, its height set by the screen density ----
        var strip = Ui.Image("Banner", Canvas, SpriteFactory.RoundedRect(4), StripColor);
        Banner = strip.RectTransform;
        Banner.AnchorMin = Vector2.Zero;
        Banner.AnchorMax = new Vector2(1, 0);
        Banner.Pivot = new Vector2(0.5f, 0);
        BannerButton = strip.GameObject.AddComponent<Button>();
        BannerButton.PressedScale = 1;
        BannerButton.OnClick.AddListener(() => Service?.OnBannerClicked());
        var line = Ui.Image("TopLine", strip, null, UiKit.Yellow);
        line.RaycastTarget = false;
        line.RectTransform.Set(new Vector2(0, 1), Vector2.One, new Vector2(0, 2), new Vector2(0, -1));
        bannerArt = new AdArt(Ui.Rect("Art", strip), radius: 6);
        bannerHeadline = UiKit.Text("Headline", strip, "", 40, align: TextAnchor.MiddleLeft);
        bannerHeadline.OutlineSize = 0;
        bannerHeadline.AutoSize = true;
        bannerHeadline.Wrap = false;
        var tag = Ui.Image("AdTag", strip, SpriteFactory.RoundedRect(8), UiKit.Yellow);
        tag.RaycastTarget = false;
        bannerTag = tag.RectTransform;
        var tagText = UiKit.Text("Text", tag, "AD", 30, UiKit.Ink);
        tagText.OutlineSize = 0;
        tagText.AutoSize = true;
        tagText.RectTransform.Stretch(4, 2, 4, 2);
        strip.GameObject.SetActive(false);

        // ---- interstitial: a full-screen card the player closes ----
        Interstitial = Overlay("Interstitial", out var iColumn);
        interstitialCard = new AdCard(iColumn, out interstitialTitle);
        InterstitialClose = CloseButton(interstitialCard.Root, () => Service?.OnInterstitialCloseClicked());
        var cta = UiKit.Panel("PlayNow", interstitialCard.Root, UiKit.Green, 60);
        InterstitialPlayNow = cta.GameObject.AddComponent<Button>();
        InterstitialPlayNow.OnClick.AddListener(() => Service?.OnInterstitialPlayNowClicked());
        cta.Place(new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(620, 150));
        UiKit.Text("Text", cta, "PLAY NOW", 72).Fill(20, 10, 20, 10);
        Interstitial.SetActive(false);

        // ---- rewarded video: a countdown the player can cut short, losing the reward ----
        Rewarded = Overlay("Rewarded", out var rColumn);
        rewardedCard = new AdCard(rColumn, out var rewardedTitle);
        rewardedTitle.Text = "REWARDED VIDEO";
        RewardedClose = CloseButton(rewardedCard.Root, () => Service?.OnRewardedCloseClicked());
        var bar = Ui.Image("Bar", rewardedCard.Root, SpriteFactory.RoundedRect(24), UiKit.PanelLight);
        bar.RaycastTarget = false;
        bar.Place(new Vector2(0.5f, 0), new Vector2(0, 180), new Vector2(760, 56));
        CountdownFill = Ui.Image("Fill", bar, null, UiKit.Yellow);
        CountdownFill.RaycastTarget = false;
        CountdownFill.Type = ImageType.Filled;
        CountdownFill.FillMethod = FillMethod.Horizontal;
        CountdownFill.RectTransform.Stretch(6, 6, 6, 6);
        Countdown = UiKit.Text("Countdown", rewardedCard.Root, "", 64, UiKit.Yellow);
        Countdown.Place(new Vector2(0.5f, 0), new Vector2(0, 250), new Vector2(800, 100));
        var hint = UiKit.Text("Hint", rewardedCard.Root, "Closing early gives no reward", 40, new Color(1, 1, 1, 0.7f), bold: false);
        hint.Place(new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(800, 80));
        Rewarded.SetActive(false);
    }

    GameObject Overlay(string name, out RectTransform column)
    {
        var dim = Ui.Image(name, Canvas, null, Dim);
        dim.RectTransform.Stretch();
        column = UiKit.Screen("Column", dim);
        column.FoldAt = -1; // one card, kept whole and centred
        return dim.GameObject;
    }

    static Button CloseButton(RectTransform card, Action onClick)
    {
        var close = UiKit.IconButton("Close", card, Icon.Cross, new Color(0, 0, 0, 0.55f), onClick);
        close.RectTransform.Place(Vector2.One, new Vector2(-36, -36), new Vector2(130, 130));
        return close;
    }

    // ---- what the service asks of it ----

    /// <summary>Sizes the strip to <paramref name="pixels"/> window pixels for the current window height.</summary>
    internal void LayoutBanner(int pixels)
    {
        float h = pixels / Canvas.ScaleFor(Runtime.Screen.Width, Runtime.Screen.Height);
        if (h == bannerUnits) return;
        bannerUnits = h;
        Banner.SizeDelta = new Vector2(0, h);
        Banner.AnchoredPosition = Vector2.Zero;
        var art = bannerArt.Root;
        art.AnchorMin = Vector2.Zero;
        art.AnchorMax = new Vector2(0, 1);
        art.Pivot = new Vector2(0, 0.5f);
        art.SizeDelta = new Vector2(h * 1.5f, -h * 0.2f);
        art.AnchoredPosition = new Vector2(h * 0.25f, 0);
        bannerHeadline.RectTransform.Stretch(h * 2.0f, h * 0.15f, h * 1.6f, h * 0.15f);
        bannerHeadline.FontSize = h * 0.55f;
        bannerHeadline.MinFontSize = Math.Min(16, h * 0.3f);
        bannerTag.AnchorMin = new Vector2(1, 0);
        bannerTag.AnchorMax = Vector2.One;
        bannerTag.Pivot = new Vector2(1, 0.5f);
        bannerTag.SizeDelta = new Vector2(h * 1.1f, -h * 0.4f);
        bannerTag.AnchoredPosition = new Vector2(-h * 0.25f, 0);
    }

    internal void ShowBanner(bool visible) => Banner.GameObject.SetActive(visible);

    internal void SetBannerAd(HouseAd ad)
    {
        bannerArt.Show(ad);
        bannerHeadline.Text = ad.Headline;
    }

    internal void ShowInterstitial(HouseAd? ad, string title)
    {
        if (ad is not null)
        {
            interstitialCard.Show(ad);
            interstitialTitle.Text = title;
        }
        Interstitial.SetActive(ad is not null);
    }

    internal void ShowRewarded(HouseAd? ad)
    {
        if (ad is not null) rewardedCard.Show(ad);
        Rewarded.SetActive(ad is not null);
    }

    /// <summary>The card's layout: a title, the picture, the headline and a line of copy, top to bottom.</summary>
    sealed class AdCard
    {
        public readonly RectTransform Root;
        readonly AdArt art;
        readonly Label headline, body;

        public AdCard(RectTransform column, out Label title)
        {
            var card = UiKit.Panel("Card", column, CardColor, 64);
            card.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(960, 1560));
            card.RectTransform.ShrinkToFit = true;
            Root = card.RectTransform;
            title = UiKit.Text("Title", card, "PEDAL FLIP", 48, new Color(1, 1, 1, 0.75f));
            title.Place(new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(640, 80));
            var adTag = UiKit.Text("AdTag", card, "Ad", 36, UiKit.Yellow, TextAnchor.MiddleLeft, bold: false);
            adTag.Place(new Vector2(0, 1), new Vector2(56, -70), new Vector2(160, 80));
            art = new AdArt(Ui.Rect("Art", card), radius: 48);
            art.Root.Place(new Vector2(0.5f, 1), new Vector2(0, -190), new Vector2(820, 620));
            headline = UiKit.Text("Headline", card, "", 120);
            headline.Place(new Vector2(0.5f, 1), new Vector2(0, -850), new Vector2(860, 160));
            headline.AutoSize = true;
            body = UiKit.Text("Body", card, "", 54, bold: false);
            body.Place(new Vector2(0.5f, 1), new Vector2(0, -1020), new Vector2(820, 180));
            body.AutoSize = true;
        }

        public void Show(HouseAd ad)
        {
            art.Show(ad);
            headline.Text = ad.Headline;
            body.Text = ad.Body;
        }
    }

    /// <summary>A house ad's picture: a tile in the ad's colour holding a car made of blocks, or an icon.</summary>
    sealed class AdArt
    {
        public readonly RectTransform Root;
        readonly Image tile, shine, icon, body, cabin;
        readonly Image[] wheels = new Image[2];
        readonly GameObject car;

        public AdArt(RectTransform root, int radius)
        {
            Root = root;
            tile = Block("Tile", root, SpriteFactory.RoundedRect(radius), Color.White, Vector2.Zero, Vector2.One);
            shine = Block("Shine", tile, SpriteFactory.Glow(), new Color(1, 1, 1, 0.35f), new Vector2(0, 0.35f), new Vector2(0.6f, 1));
            icon = Block("Icon", tile, SpriteFactory.IconSprite(Engine.UI.Icon.Star, 256), Color.White, new Vector2(0.2f, 0.12f), new Vector2(0.8f, 0.88f));
            icon.PreserveAspect = true;
            var carRect = Ui.Stretched("Car", tile);
            car = carRect.GameObject;
            Block("Ground", carRect, SpriteFactory.RoundedRect(4), new Color(0, 0, 0, 0.3f), new Vector2(0.06f, 0.16f), new Vector2(0.94f, 0.2f));
            cabin = Block("Cabin", carRect, SpriteFactory.RoundedRect(Math.Max(4, radius / 2)), Color.White, new Vector2(0.3f, 0.46f), new Vector2(0.68f, 0.72f));
            Block("Window", cabin, SpriteFactory.RoundedRect(Math.Max(3, radius / 3)), Color.FromHex("#BFE6FF"), new Vector2(0.14f, 0.2f), new Vector2(0.86f, 0.8f));
            body = Block("Body", carRect, SpriteFactory.RoundedRect(Math.Max(4, radius / 2)), Color.White, new Vector2(0.12f, 0.28f), new Vector2(0.88f, 0.5f));
            for (int i = 0; i < wheels.Length; i++)
            {
                float x = i == 0 ? 0.28f : 0.72f;
                wheels[i] = Block(i == 0 ? "RearWheel" : "FrontWheel", carRect, SpriteFactory.Circle(128), Color.FromHex("#22252B"),
                    new Vector2(x - 0.11f, 0.14f), new Vector2(x + 0.11f, 0.38f));
                // Simple, not sliced, so the disc keeps its aspect in a tile of any shape.
                wheels[i].Type = ImageType.Simple;
                wheels[i].PreserveAspect = true;
            }
            _ = PaintAhead();
        }

        public void Show(HouseAd ad)
        {
            tile.Color = ad.Color;
            bool isCar = ad.Art == HouseAdArt.Car;
            car.SetActive(isCar);
            icon.GameObject.SetActive(!isCar);
            shine.Color = new Color(1, 1, 1, isCar ? 0.3f : 0.4f);
            if (isCar)
            {
                body.Color = Color.Lerp(ad.Color, Color.Black, 0.2f);
                cabin.Color = Color.Lerp(ad.Color, Color.White, 0.25f);
            }
            else icon.Sprite = iconSprites[(int)ad.Icon] ??= SpriteFactory.IconSprite(ad.Icon, 256);
        }

        static Image Block(string name, Component parent, Sprite sprite, Color color, Vector2 min, Vector2 max)
        {
            var img = Ui.Image(name, parent, sprite, color);
            img.RaycastTarget = false;
            img.RectTransform.Set(min, max, Vector2.Zero, Vector2.Zero);
            return img;
        }
    }
}
