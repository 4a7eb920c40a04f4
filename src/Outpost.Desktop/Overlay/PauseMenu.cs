using System.Numerics;
using Raylib_cs;

namespace Outpost.Desktop.Overlay;

/// <summary>What the player chose in a menu this frame.</summary>
internal enum MenuChoice
{
    None,
    Play,
    Settings,
    Quit,
}

/// <summary>
/// The window's two menus, three buttons each: the start screen (Play, Settings, Quit) of an interactive run, and
/// the Esc menu (Resume, Settings, Quit). The game clock stands still while either is open.
/// </summary>
internal sealed class PauseMenu
{
    private const int PanelWidth = 420;
    private const int PanelHeight = 300;

    /// <summary>True while the menu is open.</summary>
    public bool IsOpen { get; set; }

    /// <summary>True while it is the start screen rather than the pause menu.</summary>
    public bool IsStartScreen { get; set; }

    /// <summary>The button of <paramref name="choice"/> (Play is Resume in the pause menu) on a screen of the given size.</summary>
    public Rectangle ButtonOf(MenuChoice choice, int width, int height)
    {
        var s = Widgets.Scale(width, height);
        var panel = Panel(width, height);
        var row = choice switch { MenuChoice.Play => 0, MenuChoice.Settings => 1, _ => 2 };
        return new Rectangle(panel.X + 60 * s, panel.Y + (86 + row * 66) * s, (PanelWidth - 120) * s, 50 * s);
    }

    private Rectangle Panel(int width, int height)
    {
        var s = Widgets.Scale(width, height);
        return IsStartScreen
            ? Widgets.Centered(width, height, PanelWidth * s, PanelHeight * s, height * 0.12f)
            : Widgets.Centered(width, height, PanelWidth * s, PanelHeight * s);
    }

    /// <summary>Draws the menu and returns what was chosen.</summary>
    public MenuChoice Draw(int width, int height, Vector2 pointer, bool clicked)
    {
        if (!IsOpen) return MenuChoice.None;
        Raylib.DrawRectangle(0, 0, width, height, Widgets.Shade);
        var panel = Panel(width, height);
        var s = Widgets.Scale(width, height);
        if (IsStartScreen)
        {
            var titleY = (int)(panel.Y - 150 * s);
            var shadow = Widgets.Px(3, s);
            Text.DrawCentered("OUTPOST", width / 2 + shadow, titleY + shadow, Widgets.Px(84, s), new Color(0, 0, 0, 160));
            Text.DrawCentered("OUTPOST", width / 2, titleY, Widgets.Px(84, s), Widgets.Accent);
            Text.DrawCentered("walk the range and try every station", width / 2, titleY + Widgets.Px(98, s), Widgets.Px(22, s), Widgets.Ink);
        }
        Raylib.DrawRectangleRounded(panel, 0.06f, 8, Widgets.Panel);
        Text.DrawCentered(IsStartScreen ? "Welcome" : "Paused", width / 2, (int)(panel.Y + 22 * s), Widgets.Px(36, s), Widgets.Ink);
        var choice = MenuChoice.None;
        var size = Widgets.Px(22, s);
        if (Widgets.Button(IsStartScreen ? "Play" : "Resume", ButtonOf(MenuChoice.Play, width, height), pointer, clicked, size)) choice = MenuChoice.Play;
        if (Widgets.Button("Settings", ButtonOf(MenuChoice.Settings, width, height), pointer, clicked, size)) choice = MenuChoice.Settings;
        if (Widgets.Button("Quit", ButtonOf(MenuChoice.Quit, width, height), pointer, clicked, size)) choice = MenuChoice.Quit;
        return choice;
    }
}
