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
        var panel = Panel(width, height);
        var row = choice switch { MenuChoice.Play => 0, MenuChoice.Settings => 1, _ => 2 };
        return new Rectangle(panel.X + 60, panel.Y + 86 + row * 66, PanelWidth - 120, 50);
    }

    private Rectangle Panel(int width, int height) => IsStartScreen
        ? Widgets.Centered(width, height, PanelWidth, PanelHeight, height * 0.12f)
        : Widgets.Centered(width, height, PanelWidth, PanelHeight);

    /// <summary>Draws the menu and returns what was chosen.</summary>
    public MenuChoice Draw(int width, int height, Vector2 pointer, bool clicked)
    {
        if (!IsOpen) return MenuChoice.None;
        Raylib.DrawRectangle(0, 0, width, height, Widgets.Shade);
        var panel = Panel(width, height);
        if (IsStartScreen)
        {
            var titleY = (int)panel.Y - 150;
            Text.DrawCentered("OUTPOST", width / 2 + 3, titleY + 3, 84, new Color(0, 0, 0, 160));
            Text.DrawCentered("OUTPOST", width / 2, titleY, 84, Widgets.Accent);
            Text.DrawCentered("walk the range and try every station", width / 2, titleY + 98, 22, Widgets.Ink);
        }
        Raylib.DrawRectangleRounded(panel, 0.06f, 8, Widgets.Panel);
        Text.DrawCentered(IsStartScreen ? "Welcome" : "Paused", width / 2, (int)panel.Y + 22, 36, Widgets.Ink);
        var choice = MenuChoice.None;
        if (Widgets.Button(IsStartScreen ? "Play" : "Resume", ButtonOf(MenuChoice.Play, width, height), pointer, clicked)) choice = MenuChoice.Play;
        if (Widgets.Button("Settings", ButtonOf(MenuChoice.Settings, width, height), pointer, clicked)) choice = MenuChoice.Settings;
        if (Widgets.Button("Quit", ButtonOf(MenuChoice.Quit, width, height), pointer, clicked)) choice = MenuChoice.Quit;
        return choice;
    }
}
