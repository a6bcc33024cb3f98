/*
 * Checks how UIManager opens, closes and looks up screens and how it handles the shared
 * background. The constructor describes two states and three screens in a FrameworkScene; a test
 * may still change that description until Start builds and loads it. After that the tests call
 * UIManager's static methods, or a screen directly, and read the active flags and the background
 * image.
 */
using Foamride.Engine;
using Tarvel;

namespace Foamride.Framework.Tests.UI;

public class UIManagerTests
{
    /// <summary>
    /// The only screen here with a class of its own, which the lookup by class needs; the other two
    /// are plain UIScreen.
    /// </summary>
    public sealed class VictoryScreen : UIScreen;

    private readonly FrameworkScene kit = new();
    private readonly UIScreen game;
    private readonly VictoryScreen victory;
    private readonly UIScreen lose;

    /// <summary>
    /// Load has a state but no screen, and Victory and Lose have screens but no state. The tests
    /// use both gaps.
    /// </summary>
    public UIManagerTests()
    {
        kit.State(EGamestate.Load, [EGamestate.Game]);
        kit.State(EGamestate.Game);
        game = kit.Screen<UIScreen>(EGamestate.Game)
            .With("useBackground", false).With("backgroundSprite", "sky").With("backgroundColor", new Color(0.2f, 0.3f, 0.4f, 1));
        victory = kit.Screen<VictoryScreen>(EGamestate.Victory).With("useBackground", true);
        lose = kit.Screen<UIScreen>(EGamestate.Lose);
    }

    /// <summary>
    /// kit.Background is null until this has run, because Build creates it.
    /// </summary>
    private void Start() => new FrameworkHost(null, kit.Build).Start();

    [Fact]
    public void OpenScreen_OpensOnlyThatStatesScreen_AndAppliesItsBackgroundEvenWhenHidden()
    {
        Start();
        // Opens another screen and switches the background on first, so the checks below show that
        // OpenScreen turns both off.
        UIManager.OpenScreenAdditionaly(EGamestate.Lose);
        kit.Background.SceneObject.SetActive(true);

        UIManager.OpenScreen(EGamestate.Game);

        Assert.Equal((true, false, false), (game.Screen!.ActiveSelf, victory.Screen!.ActiveSelf, lose.Screen!.ActiveSelf));
        Assert.False(kit.Background.SceneObject.ActiveSelf);
        Assert.Equal(("sky", new Color(0.2f, 0.3f, 0.4f, 1)), (kit.Background.Sprite, kit.Background.Color));

        UIManager.OpenScreen(EGamestate.Victory);
        Assert.True(kit.Background.SceneObject.ActiveSelf);
        // Changing only the sprite also sets the colour to white, so no tint is left from an
        // earlier screen.
        UIManager.ChangeBackground("sea");
        Assert.Equal(("sea", Color.White), (kit.Background.Sprite, kit.Background.Color));
    }

    [Fact]
    public void OpenScreen_ForATypeWithoutAScreen_ClosesEverything_AndLeavesTheBackground()
    {
        Start();
        UIManager.OpenScreen(EGamestate.Victory);

        // OpenScreen accepts a state without a screen, while OpenScreenAdditionaly throws for the
        // same state.
        UIManager.OpenScreen(EGamestate.Load);

        Assert.False(victory.Screen!.ActiveSelf);
        Assert.True(kit.Background.SceneObject.ActiveSelf);
        Assert.Throws<KeyNotFoundException>(() => UIManager.OpenScreenAdditionaly(EGamestate.Load));
    }

    [Fact]
    public void ScreensByClass_HoldOnlySubclasses()
    {
        Start();
        Assert.Same(victory, UIManager.GetUIScreen<VictoryScreen>());
        Assert.Same(game, UIManager.GetUIScreen(EGamestate.Game));
        // Two plain UIScreen objects are present, yet the base class itself is not a key.
        Assert.Throws<KeyNotFoundException>(() => UIManager.GetUIScreen<UIScreen>());
    }

    [Fact]
    public void OpenAndClose_SwitchTheListedElements_WhateverTheAuthoringSwitches()
    {
        var hidden = new SceneObject("hidden on open");
        var shown = new SceneObject("shown on close");
        shown.SetActive(false);
        kit.AddRoot(hidden);
        kit.AddRoot(shown);
        // The switch is false and the lists are filled: the elements must change all the same.
        game.With("hideElementsOnOpen", false).With("elementsToHideOnOpen", new[] { hidden }).With("elementsToShowOnHide", new[] { shown });
        Start(); // entering Load closed every screen, which showed the listed element
        Assert.True(shown.ActiveSelf);
        shown.SetActive(false);

        game.Open();
        Assert.Equal((false, false, true), (hidden.ActiveSelf, shown.ActiveSelf, game.Screen!.ActiveSelf));
        game.Close();
        Assert.Equal((true, false), (shown.ActiveSelf, game.Screen.ActiveSelf));
    }

    [Fact]
    public void TwoScreensOfOneState_StopTheSetUp()
    {
        // The constructor already added a Lose screen, so this is the duplicate. The exception
        // comes out of Start, not out of this call.
        kit.Screen<UIScreen>(EGamestate.Lose);
        Assert.Throws<ArgumentException>(Start);
    }
}
