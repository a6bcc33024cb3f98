using System.Numerics;
using Foamride.Desktop.Input;
using Raylib_cs;

namespace Foamride.Desktop.Window;

/// <summary>
/// The window's own keys and its pause menu: Esc opens and closes the menu, F11 toggles fullscreen, M the
/// sound; every other key goes to the game (<see cref="Keys"/>) while the menu is closed. Keys are read
/// from raylib's key queue, which, unlike the per-frame key state, never drops a press. The menu's choices
/// come out as events for the window to carry out.
/// </summary>
internal sealed class WindowControls
{
    private bool pointerBlocked;

    public PauseMenu Menu { get; } = new();
    public WindowKeySource Keys { get; } = new();
    public bool QuitConfirmed { get; private set; }
    public bool Muted { get; private set; }

    /// <summary>True while the game must not see the pointer: the menu is open, or a press held when it closed is still down.</summary>
    public bool PointerBlocked => Menu.IsOpen || pointerBlocked;

    public event Action? FullscreenToggled;

    /// <summary>The sound went on or off; the flag says whether it was the M key (which shows a sign).</summary>
    public event Action<bool, bool>? MuteChanged;
    public event Action<float>? VolumeDragged;
    public event Action<float>? VolumeSet;
    public event Action? RestartRequested;
    public event Action? GhostToggled;
    public event Action<bool>? MenuOpenChanged;

    public void SetMuted(bool muted, bool byKey = false)
    {
        if (Muted == muted) return;
        Muted = muted;
        MuteChanged?.Invoke(muted, byKey);
    }

    /// <summary>Reads this frame's keys and clicks; <paramref name="scale"/> and the screen size place the menu's widgets.</summary>
    public void Poll(Vector2 screen, float scale)
    {
        var wasOpen = Menu.IsOpen;
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed()) OnKey((KeyboardKey)key);
        if (Menu.IsOpen)
        {
            var pointer = new MenuPointer(Raylib.GetMousePosition(), Raylib.IsMouseButtonPressed(MouseButton.Left),
                Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.IsMouseButtonReleased(MouseButton.Left));
            Carry(Menu.Pointer(pointer, MenuLayout.Of(Menu.Page, screen, scale)));
        }
        if (wasOpen && !Menu.IsOpen) pointerBlocked = true;
        if (pointerBlocked && !Menu.IsOpen && !Raylib.IsMouseButtonDown(MouseButton.Left)) pointerBlocked = false;
        if (wasOpen != Menu.IsOpen) MenuOpenChanged?.Invoke(Menu.IsOpen);
    }

    private void OnKey(KeyboardKey key)
    {
        switch (key)
        {
            case KeyboardKey.F11:
                FullscreenToggled?.Invoke();
                return;
            case KeyboardKey.M:
                SetMuted(!Muted, byKey: true);
                return;
            case KeyboardKey.Escape:
                Menu.Escape();
                return;
            default:
                if (!Menu.IsOpen) Keys.Press(key);
                return;
        }
    }

    private void Carry(MenuAction action)
    {
        switch (action)
        {
            case MenuAction.Quit: QuitConfirmed = true; break;
            case MenuAction.RestartLevel: RestartRequested?.Invoke(); break;
            case MenuAction.ToggleGhost: GhostToggled?.Invoke(); break;
            case MenuAction.ToggleMute: SetMuted(!Muted); break;
            case MenuAction.ToggleFullscreen: FullscreenToggled?.Invoke(); break;
            case MenuAction.VolumeChanged: VolumeDragged?.Invoke(Menu.DraggedVolume); break;
            case MenuAction.VolumeSet: VolumeSet?.Invoke(Menu.DraggedVolume); break;
        }
    }
}
