using Foamride.Engine.Input;

namespace Foamride.Game.Tests.Levels;

/// <summary>
/// Each shipped level from saved progress pointing at it, waiting for the first press in the default
/// 540 x 960 window: the start lights' lamps are where the camera sees them, clear of the game screen's widgets.
/// </summary>
public class StartLightsViewTests
{
    /// <summary>Pixels kept between a lamp and the edge of the view.</summary>
    private const float Margin = 8f;

    [Theory]
    [MemberData(nameof(ShippedLevels.All), MemberType = typeof(ShippedLevels))]
    public void WhileTheRaceWaits_EveryLampShowsInThePortraitView_ClearOfTheScreensWidgets(int number)
    {
        var game = new ShippedGame(number, _ => new NoPointer());
        Assert.Equal((540, 960), (game.Host.Display.Width, game.Host.Display.Height));
        game.RunUntil(() => game.State == EGamestate.Game, 120);
        var screen = new Vector2(game.Host.Display.Width, game.Host.Display.Height);
        var camera = game.Host.Scene.FindFirst<Camera>()!;
        var lights = game.Host.Scene.FindFirst<TrafficLightsComponent>();
        Assert.NotNull(lights);
        var widgets = UIManager.GetUIScreen(EGamestate.Game).Screen!.GetComponentsInChildren<Widget>()
            .Where(w => w.SceneObject.ActiveInHierarchy && w is UiText or UiSlider or UiImage)
            .Select(w => (w.SceneObject.Name, Rect: UiLayout.ScreenRectOf(w.SceneObject, game.Host.Display)))
            .ToArray();
        Assert.NotEmpty(widgets);

        // The first second, and the sixth: nothing moves the camera while the race waits.
        foreach (var frames in new[] { 60, 300 })
        {
            game.RunFrames(frames - (int)MathF.Round(game.Seconds * 60f));
            foreach (var lamp in lights.DisableLights.Append(lights.GreenLight))
            {
                var box = ScreenBox.Of(camera, lamp.WorldBounds, screen);
                var where = $"level {number}, frame {frames}: {lamp.SceneObject.Name} at {box.Min}-{box.Max}";
                Assert.True(box.Seen && box.Min.X >= Margin && box.Min.Y >= Margin && box.Max.X <= screen.X - Margin && box.Max.Y <= screen.Y - Margin,
                    where + " is not in the view");
                foreach (var (name, rect) in widgets)
                {
                    var clear = box.Max.X <= rect.X || box.Min.X >= rect.Right || box.Max.Y <= rect.Y || box.Min.Y >= rect.Bottom;
                    Assert.True(clear, $"{where} is behind {name} at ({rect.X}, {rect.Y}) {rect.Width} x {rect.Height}");
                }
            }
        }
    }
}
