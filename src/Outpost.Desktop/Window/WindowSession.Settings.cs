using System.Numerics;
using Outpost.Desktop.Rendering;
using Outpost.Desktop.Settings;
using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Desktop.Window;

internal sealed partial class WindowSession
{
    private float _sceneFieldOfView = 60f;

    private void DrawSettings(int width, int height, Vector2 pointer, bool clicked)
    {
        var before = _settings.Copy();
        if (_settingsPanel.Draw(_settings, _sceneFieldOfView, width, height, pointer, clicked)) _settingsOpen = false;
        if (_settings.SameAs(before)) return;
        Click();
        SaveAndApply();
    }

    /// <summary>Changes a setting from a key (F3, F4) as the panel would, and keeps it.</summary>
    private void ChangeSettings(Action<PlayerSettings> change)
    {
        change(_settings);
        SaveAndApply();
    }

    private void SaveAndApply()
    {
        _settings.Save(Scene.Services.Prefs);
        ApplySettings();
        ApplyToScene(Scene);
    }

    private void ApplySettings()
    {
        _input.Sensitivity = _settings.Sensitivity;
        _input.InvertY = _settings.InvertY;
        _audio?.SetMasterVolume(_settings.Volume / 100f);
        _renderer.Quality = _settings.LowQuality ? RenderQuality.Low : RenderQuality.High;
        _hud.ShowStats = _settings.FrameCounter;
        if (_scaler.FixedPercent != _settings.Resolution || _scaler.WantsSmoothing != _settings.AntiAliasing)
        {
            _scaler.FixedPercent = _settings.Resolution;
            _scaler.WantsSmoothing = _settings.AntiAliasing;
            _scaler.Restart();
            _renderer.ViewScale = _scaler.Scale;
            _renderer.SmoothEdges = _scaler.Smoothing;
        }
    }

    private readonly List<Outpost.Game.Controller.LookPad> _pads = new();

    // What the settings change in a scene: the look pads' inverted look and the main camera's field of view.
    private void ApplyToScene(Scene scene)
    {
        _pads.Clear();
        scene.FindComponents(_pads);
        foreach (var pad in _pads) pad.InvertY = _settings.InvertY;
        ApplyFieldOfView(scene);
    }

    // The player's field of view replaces the main camera's own; a scene's camera keeps its angle while the setting is unset.
    private void ApplyFieldOfView(Scene scene)
    {
        if (Camera.Main(scene) is not { } camera) return;
        if (_settings.FieldOfView == 0)
        {
            _sceneFieldOfView = camera.FieldOfView;
            return;
        }
        camera.FieldOfView = _settings.FieldOfView;
    }

    // The automatic 3D resolution starts where the last run settled; a fixed choice needs nothing kept.
    private void StartViewScale(Prefs prefs)
    {
        var kept = prefs.GetInt(PlayerSettings.ViewShareKey);
        _scaler.StartShare = kept is >= 1 and <= 100 ? kept / 100f : 1f;
        _scaler.Restart();
        _renderer.ViewScale = _scaler.Scale;
        _renderer.SmoothEdges = _scaler.Smoothing;
    }

    private void KeepViewScale(Prefs prefs)
    {
        if (_scaler.FixedPercent == 0) prefs.SetInt(PlayerSettings.ViewShareKey, (int)MathF.Round(_scaler.Scale * 100));
    }
}
