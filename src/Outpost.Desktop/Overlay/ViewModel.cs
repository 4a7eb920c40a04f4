using System.Numerics;
using Outpost.Game.Controller;
using Raylib_cs;

namespace Outpost.Desktop.Overlay;

/// <summary>
/// The gun in the player's hands, drawn over the world at the bottom right of the view: a body, a barrel and a grip
/// that kick back after a shot, dip during a reload, and a muzzle flash while the gun's flash lasts.
/// </summary>
internal static class ViewModel
{
    private static readonly Color Body = new(46, 50, 58, 255);
    private static readonly Color Edge = new(86, 94, 108, 255);
    private static readonly Color Grip = new(70, 52, 36, 255);

    public static void Draw(GunView gun, int width, int height)
    {
        var scale = height / 720f;
        var since = gun.LastAction < 0 ? 10f : gun.Scene.Clock.Time - gun.LastAction;
        var kick = gun.Reloading ? 0f : MathF.Max(0, 1 - since / 0.12f) * 18 * scale;
        var dip = gun.Reloading ? MathF.Sin(MathF.Min(1, since / MathF.Max(gun.ReloadTime, 0.01f)) * MathF.PI) * 120 * scale : 0f;
        var origin = new Vector2(width * 0.5f + 250 * scale + kick, height - 40 * scale + kick * 0.6f + dip);
        // Barrel towards the crosshair, body behind it, grip below.
        var muzzle = origin + new Vector2(-150, -120) * scale;
        Raylib.DrawLineEx(origin + new Vector2(-20, -40) * scale, muzzle, 30 * scale, Body);
        Raylib.DrawLineEx(origin + new Vector2(-20, -40) * scale, muzzle, 6 * scale, Edge);
        Raylib.DrawTriangle(origin + new Vector2(60, 10) * scale, origin + new Vector2(-40, -70) * scale, origin + new Vector2(-70, -20) * scale, Body);
        Raylib.DrawTriangle(origin + new Vector2(60, 10) * scale, origin + new Vector2(40, -30) * scale, origin + new Vector2(-40, -70) * scale, Body);
        Raylib.DrawLineEx(origin + new Vector2(10, -10) * scale, origin + new Vector2(30, 90) * scale, 40 * scale, Grip);
        if (gun.Flash > 0)
        {
            var r = (24 + 40 * gun.Flash / GunView.FlashTime) * scale;
            Raylib.DrawCircleV(muzzle, r * 1.6f, new Color(255, 200, 90, 90));
            Raylib.DrawCircleV(muzzle, r, new Color(255, 236, 170, 230));
        }
    }
}
