namespace Foamride.Game;

/// <summary>
/// A level's row on the level list: a button with the level's number ("Number"), its medal on a badge
/// ("Medal", its text on "Medal/Label") and its best time or what a click does ("Time"). A locked row is dimmed
/// but still takes clicks, so a click on it can say why it does not play.
/// </summary>
public sealed class LevelRowComponent : Component
{
    private static readonly Color WonFace = new(0.2f, 0.22f, 0.36f);
    private static readonly Color NextFace = new(0.15f, 0.55f, 0.3f);
    private static readonly Color LockedFace = new(0.14f, 0.14f, 0.18f);
    private static readonly Color LockedText = new(0.55f, 0.56f, 0.62f);

    public void Show(LevelListEntry entry)
    {
        var locked = entry.Standing == LevelStanding.Locked;
        if (SceneObject.GetComponent<UiButton>() is { } button)
            button.Color = entry.Standing switch { LevelStanding.Won => WonFace, LevelStanding.Next => NextFace, _ => LockedFace };
        foreach (var text in SceneObject.GetComponentsInChildren<UiText>(includeInactive: true))
        {
            switch (text.SceneObject.Name)
            {
                case "Number":
                    text.Text = entry.NumberText;
                    text.Color = locked ? LockedText : Color.White;
                    break;
                case "Time":
                    text.Text = entry.TimeText;
                    text.Color = locked ? LockedText : Color.White;
                    break;
                case "Label":
                    text.Text = entry.MedalText;
                    break;
            }
        }
        foreach (var image in SceneObject.GetComponentsInChildren<UiImage>(includeInactive: true))
        {
            if (image.SceneObject.Name != "Medal") continue;
            image.SceneObject.SetActive(entry.Standing == LevelStanding.Won);
            image.Color = MedalText.Color(entry.Best.Medal);
        }
    }
}
