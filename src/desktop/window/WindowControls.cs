using System.Numerics;
using Raylib_cs;

namespace Foamride.Desktop.Window;

/// <summary>
/// The window's own keys and its quit question: Esc asks, a second Esc (or Enter, or the Quit button)
/// quits, any other key or a click elsewhere carries on. F11 toggles fullscreen, M toggles the sound.
/// Keys are read from raylib's key queue, which, unlike the per-frame key state, never drops a press.
/// </summary>
internal sealed class WindowControls
{
    private bool pointerBlocked;

    public bool ConfirmingQuit { get; private set; }
    public bool QuitConfirmed { get; private set; }
    public bool Muted { get; private set; }

    /// <summary>True while the game must not see the pointer: the question is open, or the click that closed it is still held.</summary>
    public bool PointerBlocked => ConfirmingQuit || pointerBlocked;

    public event Action? FullscreenToggled;
    public event Action<bool>? MuteChanged;

    public void SetMuted(bool muted)
    {
        if (Muted == muted) return;
        Muted = muted;
        MuteChanged?.Invoke(muted);
    }

    /// <summary>Reads this frame's keys and clicks; <paramref name="scale"/> and the screen size place the question's buttons.</summary>
    public void Poll(Vector2 screen, float scale)
    {
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed()) OnKey((KeyboardKey)key);
        if (pointerBlocked && !ConfirmingQuit && !Raylib.IsMouseButtonDown(MouseButton.Left)) pointerBlocked = false;
        if (!ConfirmingQuit || !Raylib.IsMouseButtonReleased(MouseButton.Left)) return;
        var layout = QuitDialog.Layout(screen, scale);
        var mouse = Raylib.GetMousePosition();
        if (Raylib.CheckCollisionPointRec(mouse, layout.Quit)) QuitConfirmed = true;
        else if (Raylib.CheckCollisionPointRec(mouse, layout.Stay) || !Raylib.CheckCollisionPointRec(mouse, layout.Panel)) Close();
    }

    private void OnKey(KeyboardKey key)
    {
        switch (key)
        {
            case KeyboardKey.F11:
                FullscreenToggled?.Invoke();
                return;
            case KeyboardKey.M:
                SetMuted(!Muted);
                return;
            case KeyboardKey.Escape:
                if (ConfirmingQuit) QuitConfirmed = true;
                else ConfirmingQuit = true;
                return;
            case KeyboardKey.Enter or KeyboardKey.KpEnter or KeyboardKey.Y when ConfirmingQuit:
                QuitConfirmed = true;
                return;
            default:
                if (ConfirmingQuit) Close();
                return;
        }
    }

    private void Close()
    {
        ConfirmingQuit = false;
        pointerBlocked = true;
    }
}
