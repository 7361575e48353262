/*
 * Shows the ads that AdNetwork hands over, and drives the network itself: OnUpdate calls
 * AdNetwork.Step once a frame, so loads and callbacks advance only while this object lives.
 * AdNetwork.Screen builds it from TemplateJson and then sets Network; OnCreate looks up the
 * widgets by path. A full-screen ad starts with Open, runs on the time that OnUpdate adds to
 * _openFor, and ends through Network.EndFullScreen, which calls back into CloseFullScreen. The
 * banner is separate: a BannerView reports each change to UpdateBanner, which also reserves the
 * strip the game must leave free.
 */
using System.Numerics;
using Reef;
using Reef.Controls;
using Reef.Rendering;
using Reef.Scenes;
using Reef.Ui;

namespace Sharks.Platform.Ads;

/// <summary>
/// Draws the network's ads over the game, on a canvas above every other, and kept across scene loads: the banner
/// strip, and the full-screen card of an interstitial (a close button after a few seconds) or of a rewarded video
/// (a countdown and a progress bar, the reward at the end, then the close button). Made by the SDK itself.
/// </summary>
public sealed class AdScreen : Behaviour
{
    /// <summary>
    /// Set by AdNetwork.Screen only after the template has been instantiated, so it is still null
    /// while the object is being made; the handlers and OnUpdate check for that.
    /// </summary>
    internal AdNetwork? Network;

    /// <summary>
    /// The widgets are filled in by OnCreate and then kept; each ad only changes their colours,
    /// texts, pictures and visibility.
    /// </summary>
    private Button _banner = null!, _card = null!, _close = null!;
    private Image _blocker = null!, _bannerIcon = null!, _bannerCta = null!, _hero = null!, _glow = null!, _swimmer = null!, _cta = null!, _panel = null!, _pill = null!;
    private Label _bannerTitle = null!, _bannerTagline = null!, _bannerCtaText = null!, _title = null!, _tagline = null!, _pitch = null!, _ctaText = null!, _pillText = null!;
    private Slider _progress = null!;
    private Image _confirm = null!;
    private Button _resume = null!, _giveUp = null!;

    /// <summary>
    /// The view that last reported itself as showing; it receives the banner's clicks. Null once
    /// that same view reports that it no longer shows.
    /// </summary>
    private BannerView? _bannerView;
    /// <summary>
    /// The ad whose impression was raised last. It is kept when the banner hides, so showing the
    /// same ad again raises no second impression.
    /// </summary>
    private HouseAd? _bannerAdShown;
    /// <summary>
    /// Non-null exactly while a full-screen ad is up; OnUpdate and the click handlers do nothing
    /// for full-screen ads without it.
    /// </summary>
    private FullScreenAd? _open;
    /// <summary>
    /// Unscaled seconds the open ad has run, not counting the time spent on the confirmation
    /// question. The progress bar, the countdown and the animation are all derived from it.
    /// </summary>
    private float _openFor;
    private bool _rewardDone;
    /// <summary>
    /// Whether the close button and the back key work. For a rewarded video this can be true before
    /// _rewardDone, and closing then asks first.
    /// </summary>
    private bool _closable;
    private bool _confirming;
    /// <summary>
    /// Read from the settings at each Open, so a changed setting takes effect with the next ad.
    /// </summary>
    private float _videoSeconds, _closeDelay;
    // The figure on the pill, so that it is written only when it changes (EarnedShown once the reward is in).
    private int _lastCount = -1;
    /// <summary>
    /// Cannot clash with a countdown figure: those are 1 or more, because the reward or the close
    /// button takes over when the time is up.
    /// </summary>
    private const int EarnedShown = int.MinValue;

    protected override void OnCreate()
    {
        // Pending loads hang on this object: if a scene change destroyed it, ScreenGone would drop
        // them and no Step would run until another screen was made.
        GameObject.DontDestroyOnLoad(GameObject);
        _banner = Find<Button>("Banner");
        _bannerIcon = Find<Image>("Banner/Icon");
        _bannerTitle = Find<Label>("Banner/Title");
        _bannerTagline = Find<Label>("Banner/Tagline");
        _bannerCta = Find<Image>("Banner/Cta");
        _bannerCtaText = Find<Label>("Banner/Cta/Text");
        _blocker = Find<Image>("Blocker");
        _card = Find<Button>("Blocker/Card");
        _glow = Find<Image>("Blocker/Card/Glow");
        _hero = Find<Image>("Blocker/Card/Hero");
        _swimmer = Find<Image>("Blocker/Card/Swimmer");
        _panel = Find<Image>("Blocker/Card/Panel");
        _title = Find<Label>("Blocker/Card/Panel/Title");
        _tagline = Find<Label>("Blocker/Card/Panel/Tagline");
        _pitch = Find<Label>("Blocker/Card/Panel/Pitch");
        _cta = Find<Image>("Blocker/Card/Panel/Cta");
        _ctaText = Find<Label>("Blocker/Card/Panel/Cta/Text");
        _pill = Find<Image>("Blocker/Pill");
        _pillText = Find<Label>("Blocker/Pill/Text");
        _progress = Find<Slider>("Blocker/Progress");
        _close = Find<Button>("Blocker/Close");
        _confirm = Find<Image>("Blocker/Confirm");
        _resume = Find<Button>("Blocker/Confirm/Resume");
        _giveUp = Find<Button>("Blocker/Confirm/GiveUp");
        // Reads _bannerView at the moment of the click, so one subscription serves whichever view
        // is showing then.
        _banner.Clicked += () => _bannerView?.Clicked();
        _card.Clicked += CardClicked;
        _close.Clicked += CloseClicked;
        _resume.Clicked += () => SetConfirming(false);
        // The question is put away first, then the ad ends with its closed event but without
        // Earned, so no reward is given.
        _giveUp.Clicked += () => { SetConfirming(false); Network?.EndFullScreen(); };
    }

    /// <summary>
    /// Fails at creation, naming the path, when the template lacks an object or its component. A
    /// rename in TemplateJson therefore has to be matched in OnCreate.
    /// </summary>
    private T Find<T>(string path) where T : class =>
        Transform.Find(path)?.GameObject.GetComponent<T>() ?? throw new InvalidOperationException($"the ad screen has no {typeof(T).Name} at {path}");

    /// <summary>
    /// Gives the banner's strip back to the game, as the insets belong to the runtime and would
    /// outlive this object. ScreenGone then restores the clock and input if an ad was open, without
    /// raising its closed event, and clears the pending loads.
    /// </summary>
    protected override void OnDestroy()
    {
        KeepStripFree(0f, 0f);
        Network?.ScreenGone(this);
    }

    /// <summary>The full-screen ad on the screen, if any (for tests and tools).</summary>
    public bool FullScreenOpen => _open is not null;
    public bool BannerShown => _banner.GameObject.ActiveSelf;
    /// <summary>
    /// For a rewarded video this turns true before the reward is in; a close then brings up the
    /// question instead of ending the ad.
    /// </summary>
    public bool CanClose => _closable;
    /// <summary>A rewarded video stopped early, asking whether to give up the reward.</summary>
    public bool Confirming => _confirming;
    /// <summary>
    /// Stays true after the ad has closed, until the next Open resets it.
    /// </summary>
    public bool RewardEarned => _rewardDone;
    public Rect ResumeButtonRect => _resume.ScreenRect;
    public Rect GiveUpButtonRect => _giveUp.ScreenRect;
    /// <summary>The game advertised by the ad in view (banner or full screen), or "".</summary>
    public string ShownTitle => _open is not null ? _title.Text : BannerShown ? _bannerTitle.Text : "";
    public Rect CloseButtonRect => _close.ScreenRect;
    public Rect BannerRect => _banner.ScreenRect;

    // ---- the banner --------------------------------------------------------------------------------

    internal void UpdateBanner(BannerView view)
    {
        // The latest view to show takes the strip. If A shows and then B, hiding A changes
        // nothing; hiding B empties the strip, and A comes back only when it reports again.
        if (view.IsShowing) _bannerView = view;
        else if (ReferenceEquals(_bannerView, view)) _bannerView = null;
        // Checked again because the remembered view may have stopped showing while the call came
        // from another one.
        var show = _bannerView is { IsShowing: true };
        _banner.GameObject.SetActive(show);
        if (!show) { KeepStripFree(0f, 0f); return; }
        var v = _bannerView!;
        // Relies on a showing view having an ad; a view must not report itself as showing before
        // its ad is loaded.
        var ad = v.Ad!;
        Place(_banner, v.Size, v.Position);
        // The banner has a strip of its own: the game is drawn beside it, never under it.
        var height = v.Size.Height * AdSize.Density;
        switch (v.Position)
        {
            case AdPosition.Top or AdPosition.TopLeft or AdPosition.TopRight: KeepStripFree(height, 0f); break;
            case AdPosition.Bottom or AdPosition.BottomLeft or AdPosition.BottomRight: KeepStripFree(0f, height); break;
            // Other positions touch no edge, so both insets return to zero, which also releases a
            // strip reserved for an earlier position.
            default: KeepStripFree(0f, 0f); break;
        }
        _banner.Color = ad.Back;
        _bannerIcon.Sprite = Sprite(ad.Hero);
        _bannerTitle.Text = ad.Title;
        _bannerTagline.Text = ad.Tagline;
        _bannerCta.Color = ad.Accent;
        _bannerCtaText.Text = "PLAY";
        // Moving or refreshing the banner comes through here too, so the impression is raised only
        // when the ad object differs from the last one.
        if (!ReferenceEquals(_bannerAdShown, ad))
        {
            // Stored before the call, so that a return into UpdateBanner from the impression would
            // not raise it twice.
            _bannerAdShown = ad;
            v.Impression(new AdValue(850, "USD"));
        }
    }

    /// <summary>
    /// Sets both edges at once: a strip at the top clears one at the bottom, and the reverse. Does
    /// nothing when the object has no runtime.
    /// </summary>
    private void KeepStripFree(float top, float bottom) => GameObject.Runtime?.SetScreenInsets(top, bottom);

    /// <summary>
    /// Uses one point as both anchors and as pivot, with y growing downwards, so the widget sits
    /// flush with its edge or corner. For BottomRight, (1, 1), the banner's lower right corner lies
    /// on the canvas's lower right corner.
    /// </summary>
    private static void Place(Widget w, AdSize size, AdPosition position)
    {
        var anchor = position switch
        {
            AdPosition.Top => new Vector2(0.5f, 0f),
            AdPosition.Bottom => new Vector2(0.5f, 1f),
            AdPosition.TopLeft => new Vector2(0f, 0f),
            AdPosition.TopRight => new Vector2(1f, 0f),
            AdPosition.BottomLeft => new Vector2(0f, 1f),
            AdPosition.BottomRight => new Vector2(1f, 1f),
            _ => new Vector2(0.5f, 0.5f),
        };
        w.AnchorMin = anchor;
        w.AnchorMax = anchor;
        w.Pivot = anchor;
        w.Position = Vector2.Zero;
        w.Size = new Vector2(size.Width * AdSize.Density, size.Height * AdSize.Density);
    }

    // ---- full-screen ads ---------------------------------------------------------------------------

    internal void Open(FullScreenAd ad)
    {
        // The same widgets serve every ad, so all state of the previous one is reset here before
        // anything is drawn.
        _open = ad;
        _openFor = 0f;
        _rewardDone = false;
        _lastCount = -1;
        // The floor of half a second keeps the division in OnUpdate away from zero.
        _videoSeconds = Math.Max(0.5f, GameSettings.GetFloat("ads-video-seconds", 5f));
        _closeDelay = Math.Max(0f, GameSettings.GetFloat("ads-close-delay", 3f));
        var a = ad.Ad;
        _card.Color = a.Back;
        _glow.Color = a.Panel.WithAlpha(0.55f);
        // The card's pictures, painted at the size shown (a sprite missing from the atlas leaves its picture empty).
        _hero.Sprite = Sprite(a.Hero);
        _swimmer.Sprite = Sprite(a.Swimmer);
        _panel.Color = new Color(0, 0, 0, 70);
        _title.Text = a.Title;
        _title.Color = a.Text;
        _tagline.Text = a.Tagline;
        _tagline.Color = a.Accent;
        _pitch.Text = a.Pitch;
        _cta.Color = a.Accent;
        _ctaText.Text = a.Action;
        _ctaText.Color = a.Back;
        var rewarded = ad is RewardedAd;
        _progress.GameObject.SetActive(rewarded);
        _progress.FillColor = a.Accent;
        _progress.Value = 0f;
        // Only an interstitial with no delay can be closed at once. With the default delay of 3 it
        // starts with the pill at "Close in 3" and no button; a rewarded video starts without the
        // button whatever the delay.
        _closable = !rewarded && _closeDelay <= 0f;
        _close.GameObject.SetActive(_closable);
        SetConfirming(false);
        _pill.GameObject.SetActive(!_closable);
        _blocker.GameObject.SetActive(true);
        // Writes the first figure now instead of a frame later; it needs the reset _openFor and
        // _lastCount and the delays read above.
        UpdateCountdown();
    }

    /// <summary>
    /// Called by AdNetwork.EndFullScreen and only clears the screen. Calling it directly would
    /// leave the game's clock stopped and its input captured, since the network restores those.
    /// </summary>
    internal void CloseFullScreen()
    {
        _open = null;
        _closable = false;
        SetConfirming(false);
        _blocker.GameObject.SetActive(false);
    }

    private void CloseClicked()
    {
        // The back key arrives here too, even while the button is hidden, so _closable has to be
        // checked and not just the button's visibility.
        if (_open is null || !_closable || Network is null) return;
        // Leaving a rewarded video before its end costs the reward: the player is asked first.
        if (_open is RewardedAd && !_rewardDone) SetConfirming(true);
        else Network.EndFullScreen();
    }

    /// <summary>
    /// Keeps the flag and the panel in step; the flag is what halts the ad's time in OnUpdate.
    /// </summary>
    private void SetConfirming(bool on)
    {
        _confirming = on;
        _confirm.GameObject.SetActive(on);
    }

    private void CardClicked()
    {
        if (_open is null || Network is null) return;
        // The click is raised before the browser opens, and the ad stays open: it still has to be
        // closed by the player.
        _open.RaiseClicked();
        Application.OpenURL(Network.ClickUrl(_open.Ad));
    }

    protected override void OnUpdate()
    {
        // Runs even with no ad open, and before _open is read, because the callbacks it delivers
        // may open or close an ad.
        Network?.Step();
        if (_open is null) return;
        var back = Network is not null && Network.Runtime.Input.GetKeyDown(Key.Escape);
        // The open ad is the screen on top: its back key reaches nothing beneath, in this frame or while it is held.
        if (back) Network!.Runtime.Input.Take(Key.Escape);
        if (_confirming)
        {
            // The video waits while the player makes up their mind; the back key resumes it.
            if (back) SetConfirming(false);
            return;
        }
        // Unscaled, because BeginFullScreen normally sets the time scale to 0, which would stop
        // the countdown for good.
        var dt = Time.UnscaledDeltaTime;
        _openFor += dt;
        Animate();
        if (_open is RewardedAd rewarded)
        {
            // For a video of 5 seconds the bar stands at 0.4 after 2 seconds, and the cap holds it
            // at 1 once the time has passed.
            _progress.Value = Math.Min(1f, _openFor / _videoSeconds);
            // _rewardDone lets Earned run once per opened ad. Both flags are set before the call,
            // so a close that follows from it would not ask about losing the reward.
            if (!_rewardDone && _openFor >= _videoSeconds)
            {
                _rewardDone = true;
                _closable = true;
                rewarded.Earned();
            }
        }
        else if (!_closable && _openFor >= _closeDelay) _closable = true;
        // A video of 5 seconds can thus be left from second 1, with the question in between until
        // second 5. The type test also covers _open having become null during Earned.
        if (_open is RewardedAd && !_closable && _openFor >= RewardedSkipDelay) _closable = true;
        UpdateCountdown();
        // The back key does what the close button does.
        if (back) CloseClicked();
    }

    /// <summary>Seconds of a rewarded video before its close button (which asks first) appears.</summary>
    private const float RewardedSkipDelay = 1f;

    /// <summary>
    /// Sets the close button and the pill from the current state. A rewarded video keeps its pill
    /// beside the button, while an interstitial swaps the pill for the button.
    /// </summary>
    private void UpdateCountdown()
    {
        if (_open is null) return;
        _close.GameObject.SetActive(_closable);
        if (_open is RewardedAd)
        {
            _pill.GameObject.SetActive(true);
            if (_rewardDone)
            {
                if (_lastCount == EarnedShown) return;
                _lastCount = EarnedShown;
                _pillText.Text = "Reward earned!";
                return;
            }
        }
        else if (_closable)
        {
            _pill.GameObject.SetActive(false);
            return;
        }
        // A rewarded video counts down to its reward, not to its close button, which appears
        // earlier.
        var total = _open is RewardedAd ? _videoSeconds : _closeDelay;
        // Rounded up so that a started second still counts: with a total of 5, the figure is 5 at
        // 0.1 seconds and 1 at 4.2 seconds.
        var left = (int)MathF.Ceiling(total - _openFor);
        if (left == _lastCount) return;
        _lastCount = left;
        _pillText.Text = _open is RewardedAd ? $"Reward in {left}" : $"Close in {left}";
    }

    /// <summary>
    /// Depends only on _openFor, so the motion freezes with the video while the question is up. The
    /// positions set here replace those in the template.
    /// </summary>
    private void Animate()
    {
        // The advertised game's little show: a swimmer crossing the card, the hero bobbing, the button breathing.
        var t = _openFor;
        // Runs from 0 to 1 every 3 seconds: the swimmer goes from x -540 to -60, is at -300 after
        // 1.5 seconds, then jumps back to the start.
        var loop = (t % 3f) / 3f;
        _swimmer.Position = new Vector2(-540f + loop * 480f, 190f + MathF.Sin(t * 3f) * 20f);
        _hero.Position = new Vector2(-300f, -10f + MathF.Sin(t * 2f) * 12f);
        // Swings between 0.95 and 1.05, a little less than once a second.
        var pulse = 1f + 0.05f * MathF.Sin(t * 6f);
        _cta.Transform.LocalScale = new Vector3(pulse, pulse, 1f);
    }

    /// <summary>
    /// Gives null for an unknown name, or when the object has no runtime, instead of failing.
    /// </summary>
    private Sprite? Sprite(string name) =>
        GameObject.Runtime?.Content.Sprites.TryGet(name, out var s) == true ? s : null;

    /// <summary>The screen's objects; colours, pictures and texts are filled in for each ad.</summary>
    internal const string TemplateJson = """
    {
      "templates": {
        "Reef Ads": {
          "components": [ { "type": "Canvas", "SortOrder": 30000, "Overlay": true }, { "type": "AdScreen" } ],
          "children": [
            {
              "name": "Banner", "active": false,
              "components": [ { "type": "Button", "AnchorMin": [1, 1], "AnchorMax": [1, 1], "Pivot": [1, 1], "Size": [480, 75],
                                "Color": "#00A0DC", "HoverColor": "#FFFFFF", "PressedColor": "#DDDDDD", "CornerRadius": 0 } ],
              "children": [
                { "name": "Icon", "components": [ { "type": "Image", "AnchorMin": [0, 0.5], "AnchorMax": [0, 0.5], "Pivot": [0, 0.5],
                                                     "Position": [10, 0], "Size": [64, 64] } ] },
                { "name": "Title", "components": [ { "type": "Label", "AnchorMin": [0, 0.5], "AnchorMax": [0, 0.5], "Pivot": [0, 0.5],
                                                      "Position": [84, -14], "Size": [270, 34], "FontSize": 28, "Align": "Left" } ] },
                { "name": "Tagline", "components": [ { "type": "Label", "AnchorMin": [0, 0.5], "AnchorMax": [0, 0.5], "Pivot": [0, 0.5],
                                                        "Position": [84, 16], "Size": [270, 24], "FontSize": 19, "Align": "Left" } ] },
                { "name": "Cta", "components": [ { "type": "Image", "AnchorMin": [1, 0.5], "AnchorMax": [1, 0.5], "Pivot": [1, 0.5],
                                                    "Position": [-12, 0], "Size": [104, 46], "CornerRadius": 23 } ],
                  "children": [ { "name": "Text", "components": [ { "type": "Label", "Stretch": true, "FontSize": 22, "Color": "#1A1A2E", "Shadow": false } ] } ] },
                { "name": "Badge", "components": [ { "type": "Image", "AnchorMin": [0, 0], "AnchorMax": [0, 0], "Pivot": [0, 0],
                                                      "Size": [34, 20], "Color": "#FFD60A" } ],
                  "children": [ { "name": "Text", "components": [ { "type": "Label", "Stretch": true, "Text": "Ad", "FontSize": 15, "Color": "#1A1A2E", "Shadow": false } ] } ] }
              ]
            },
            {
              "name": "Blocker", "active": false,
              "components": [ { "type": "Image", "Stretch": true, "Color": "#050A14F0", "BlocksPointer": true } ],
              "children": [
                {
                  "name": "Card",
                  "components": [ { "type": "Button", "Stretch": true, "Size": [-96, -96], "CornerRadius": 28,
                                    "HoverColor": "#FFFFFF", "PressedColor": "#EEEEEE", "Outline": "#FFFFFF50", "OutlineWidth": 4 } ],
                  "children": [
                    { "name": "Glow", "components": [ { "type": "Image", "Position": [-300, 0], "Size": [520, 520], "CornerRadius": 260 } ] },
                    { "name": "Hero", "components": [ { "type": "Image", "Position": [-300, 0], "Size": [400, 400] } ] },
                    { "name": "Swimmer", "components": [ { "type": "Image", "Position": [-560, 170], "Size": [150, 112] } ] },
                    {
                      "name": "Panel",
                      "components": [ { "type": "Image", "Position": [250, 0], "Size": [560, 440], "CornerRadius": 24 } ],
                      "children": [
                        { "name": "Title", "components": [ { "type": "Label", "Position": [0, -140], "Size": [540, 100], "FontSize": 76 } ] },
                        { "name": "Tagline", "components": [ { "type": "Label", "Position": [0, -64], "Size": [540, 50], "FontSize": 38 } ] },
                        { "name": "Pitch", "components": [ { "type": "Label", "Position": [0, 20], "Size": [520, 90], "FontSize": 25 } ] },
                        { "name": "Cta", "components": [ { "type": "Image", "Position": [0, 136], "Size": [340, 92], "CornerRadius": 46,
                                                            "Outline": "#FFFFFF", "OutlineWidth": 4 } ],
                          "children": [ { "name": "Text", "components": [ { "type": "Label", "Stretch": true, "FontSize": 40, "Shadow": false } ] } ] }
                      ]
                    },
                    { "name": "Badge", "components": [ { "type": "Image", "AnchorMin": [0, 0], "AnchorMax": [0, 0], "Pivot": [0, 0],
                                                          "Position": [20, 20], "Size": [64, 36], "Color": "#FFD60A", "CornerRadius": 6 } ],
                      "children": [ { "name": "Text", "components": [ { "type": "Label", "Stretch": true, "Text": "Ad", "FontSize": 26, "Color": "#1A1A2E", "Shadow": false } ] } ] }
                  ]
                },
                { "name": "Pill", "components": [ { "type": "Image", "AnchorMin": [1, 0], "AnchorMax": [1, 0], "Pivot": [1, 0],
                                                     "Position": [-120, 64], "Size": [250, 52], "Color": "#000000B0", "CornerRadius": 26 } ],
                  "children": [ { "name": "Text", "components": [ { "type": "Label", "Stretch": true, "FontSize": 26 } ] } ] },
                { "name": "Progress", "components": [ { "type": "Slider", "AnchorMin": [0, 1], "AnchorMax": [1, 1], "Pivot": [0.5, 1],
                                                         "Position": [0, -64], "Size": [-160, 12], "CornerRadius": 6, "BackColor": "#FFFFFF40", "Outline": "#00000000" } ] },
                { "name": "Close", "active": false,
                  "components": [ { "type": "Button", "AnchorMin": [1, 0], "AnchorMax": [1, 0], "Pivot": [1, 0], "Position": [-56, 60],
                                    "Size": [56, 56], "Sprite": "icon_close", "Color": "#FFFFFF", "CornerRadius": 28 } ] },
                { "name": "Confirm", "active": false,
                  "components": [ { "type": "Image", "Size": [620, 300], "Color": "#FFFFFF", "CornerRadius": 20, "BlocksPointer": true } ],
                  "children": [
                    { "name": "Question", "components": [ { "type": "Label", "Position": [0, -90], "Size": [560, 50], "Text": "Close video?",
                                                             "FontSize": 40, "Color": "#1A1A2E", "Shadow": false } ] },
                    { "name": "Warning", "components": [ { "type": "Label", "Position": [0, -30], "Size": [560, 40], "Text": "You will lose your reward.",
                                                            "FontSize": 28, "Color": "#55556A", "Shadow": false } ] },
                    { "name": "GiveUp", "components": [ { "type": "Button", "Position": [-140, 80], "Size": [250, 72], "CornerRadius": 36,
                                                           "Color": "#E8E8EE", "Caption": "CLOSE VIDEO", "CaptionSize": 26, "CaptionColor": "#1A1A2E" } ] },
                    { "name": "Resume", "components": [ { "type": "Button", "Position": [140, 80], "Size": [250, 72], "CornerRadius": 36,
                                                           "Color": "#1A73E8", "Caption": "RESUME VIDEO", "CaptionSize": 26, "CaptionColor": "#FFFFFF" } ] }
                  ]
                }
              ]
            }
          ]
        }
      }
    }
    """;
}
