using Outpost.Desktop.Overlay;

namespace Outpost.Desktop.Window;

internal sealed partial class WindowSession
{
    private bool _cursorFreedBeforeView;

    // The view wants the mouse for its list and buttons; closing it gives the look back as it was.
    private void ToggleView()
    {
        if (_view.IsOpen)
        {
            _view.Close();
            _pause.Set(PauseReason.Tools, false);
            _cursorFreed = _cursorFreedBeforeView;
            return;
        }
        _view.Open(Scene);
        _cursorFreedBeforeView = _cursorFreed;
        _cursorFreed = true;
    }
}
