using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Game.Behaviours;

/// <summary>
/// Keeps the light on its own object facing the way <see cref="directionalLight"/> faces, in the same colour and
/// intensity, every frame after the per-frame updates. It runs while the scene is being edited too, so the light
/// follows in the editor.
/// </summary>
[HideInComponentMenu]
public sealed class VolumetricLightDirectionalSync : Component
{
    private Light? _fakeLight;
    private bool _warned;

    /// <summary>The scene's directional light to follow; may be left empty.</summary>
    public Light? directionalLight;

    /// <inheritdoc/>
    public override bool RunsWhileEditing => true;

    /// <inheritdoc/>
    protected override void OnEnabled() => _fakeLight = GetComponent<Light>();

    /// <inheritdoc/>
    protected override void OnAfterUpdate()
    {
        if (directionalLight == null) return;
        // A followed light that has been destroyed, or no light of its own, leaves nothing to sync: skip with one warning.
        if (!directionalLight.Exists || directionalLight.Object == null || !directionalLight.Object.Exists)
        {
            Warn("the directional light it follows no longer exists");
            return;
        }
        if (_fakeLight is not { Exists: true } own)
        {
            _fakeLight = GetComponent<Light>();
            if (_fakeLight == null)
            {
                Warn("its object has no Light of its own to keep in step");
                return;
            }
            own = _fakeLight;
        }
        Transform.Forward = directionalLight.Transform.Forward;
        own.Color = directionalLight.Color;
        own.Intensity = directionalLight.Intensity;
    }

    private void Warn(string what)
    {
        if (_warned) return;
        _warned = true;
        Scene.Log.Warning($"VolumetricLightDirectionalSync on \"{Object.Name}\": {what}; the light is not synced", Object);
    }
}
