using System.Numerics;
using Outpost.Host.Ads;
using Raylib_cs;

namespace Outpost.Desktop.Overlay;

/// <summary>
/// Puts the ad service's ads and the tracking question on the window. An interstitial fills the screen and
/// closes by itself after <see cref="InterstitialSeconds"/> or when its close button is clicked; a rewarded
/// video counts down <see cref="RewardedSeconds"/> and then grants its reward, or is skipped without one.
/// The game is paused while either is up. Countdowns run on real time, the game clock being stopped.
/// </summary>
internal sealed class AdOverlay(GamePause pause) : IAdPresenter
{
    public const float InterstitialSeconds = 5f;
    public const float RewardedSeconds = 8f;

    private readonly Queue<AdPresentation> _waiting = new();
    private AdPresentation? _ad;
    private float _shown;
    private TrackingPrompt? _prompt;
    private readonly char[] _line = new char[96];

    /// <summary>True while an ad or the tracking question covers the game.</summary>
    public bool IsShowing => _ad != null || _prompt != null;

    /// <summary>The ad on screen, or null.</summary>
    public AdPresentation? Current => _ad;

    /// <inheritdoc/>
    public void Present(AdPresentation ad)
    {
        if (_ad != null)
        {
            _waiting.Enqueue(ad);
            return;
        }
        _ad = ad;
        _shown = 0;
        pause.Set(PauseReason.Ad, true);
    }

    /// <inheritdoc/>
    public bool AskTracking(TrackingPrompt prompt)
    {
        _prompt = prompt;
        pause.Set(PauseReason.Tracking, true);
        return true;
    }

    /// <summary>Advances the countdown by <paramref name="realSeconds"/> and draws; clicks close or answer.</summary>
    public void Draw(int width, int height, float realSeconds, Vector2 pointer, bool clicked)
    {
        if (_ad != null) DrawAd(width, height, realSeconds, pointer, clicked);
        else if (_prompt != null) DrawPrompt(width, height, pointer, clicked);
    }

    private void DrawAd(int width, int height, float dt, Vector2 pointer, bool clicked)
    {
        var ad = _ad!;
        _shown += dt;
        var length = ad.IsRewarded ? RewardedSeconds : InterstitialSeconds;
        var left = MathF.Max(0, length - _shown);
        var top = new Color(40, 64, 120, 255);
        var bottom = new Color(12, 16, 30, 255);
        Raylib.DrawRectangleGradientV(0, 0, width, height, top, bottom);
        var title = ad.IsRewarded ? "Rewarded video" : "Advertisement";
        Text.DrawCentered(title, width / 2, height / 2 - 90, 48, Widgets.Ink);
        _line.AsSpan().TryWrite($"served by {ad.Network}", out var n);
        Text.DrawCentered(_line.AsSpan(0, n), width / 2, height / 2 - 30, 22, Widgets.Dim);
        var bar = new Rectangle(width / 2f - 240, height / 2f + 20, 480, 10);
        Raylib.DrawRectangleRec(bar, Widgets.Face);
        var done = bar with { Width = bar.Width * Math.Clamp(_shown / length, 0, 1) };
        Raylib.DrawRectangleRec(done, Widgets.Accent);
        var seconds = MathF.Ceiling(left);
        if (ad.IsRewarded) _line.AsSpan().TryWrite($"reward in {seconds:0} s", out n);
        else _line.AsSpan().TryWrite($"closes in {seconds:0} s", out n);
        Text.DrawCentered(_line.AsSpan(0, n), width / 2, height / 2 + 44, 22, Widgets.Ink);

        var close = new Rectangle(width - 190, 24, 166, 44);
        if (Widgets.Button(ad.IsRewarded ? "Skip" : "Close", close, pointer, clicked))
        {
            Close(completed: false);
            return;
        }
        if (left <= 0) Close(completed: true);
    }

    private void DrawPrompt(int width, int height, Vector2 pointer, bool clicked)
    {
        Raylib.DrawRectangle(0, 0, width, height, Widgets.Shade);
        var panel = Widgets.Centered(width, height, 560, 250);
        Raylib.DrawRectangleRounded(panel, 0.08f, 8, Widgets.Panel);
        var cx = width / 2;
        Text.DrawCentered("Allow \"Outpost\" to track your activity", cx, (int)panel.Y + 28, 24, Widgets.Ink);
        Text.DrawCentered("across other companies' apps and websites?", cx, (int)panel.Y + 60, 20, Widgets.Dim);
        Text.DrawCentered("Your data will be used to show you ads that fit you better.", cx, (int)panel.Y + 96, 18, Widgets.Dim);
        var deny = new Rectangle(panel.X + 24, panel.Y + panel.Height - 76, 250, 52);
        var allow = new Rectangle(panel.X + panel.Width - 274, panel.Y + panel.Height - 76, 250, 52);
        if (Widgets.Button("Ask App Not to Track", deny, pointer, clicked, 18)) Answer(TrackingAnswer.Denied);
        else if (Widgets.Button("Allow", allow, pointer, clicked)) Answer(TrackingAnswer.Authorised);
    }

    private void Answer(TrackingAnswer answer)
    {
        var prompt = _prompt!;
        _prompt = null;
        pause.Set(PauseReason.Tracking, false);
        prompt.Answer(answer);
    }

    private void Close(bool completed)
    {
        var ad = _ad!;
        _ad = _waiting.Count > 0 ? _waiting.Dequeue() : null;
        _shown = 0;
        if (_ad == null) pause.Set(PauseReason.Ad, false);
        ad.Finish(completed);
    }
}
