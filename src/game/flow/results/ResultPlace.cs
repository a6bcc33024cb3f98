namespace Foamride.Game;

/// <summary>The place a result shows: the player's place where enemy chairs ride, 0 (no place) on a course ridden alone.</summary>
public static class ResultPlace
{
    public static int Of(GameData gameData, Scene scene) =>
        gameData.PlayerPlace >= 1 && scene.FindFirst<Enemy>() is not null ? gameData.PlayerPlace : 0;
}
