using TruckDelivery.Engine.Input;
using TruckDelivery.Game.Ui;

namespace TruckDelivery.Game.Tests.Ui;

public class ResetProgressTests
{
    /// <summary>The settings page opened as a player opens it: from the garage menu, or the pause button in a drive.</summary>
    private static GameHarness SettingsOpen(string scene)
    {
        var game = new GameHarness(scene, seed: p => p.SetInt("MyMoney", 950));
        game.Tick(30);
        if (scene == "garage") game.Press(game.Manager.HomeGarage!, "Menu/SettingsButton");
        else game.Press(game.Manager.PlayPanel!, "PauseButton");
        Assert.True(game.Manager.SettingPanel!.ActiveInHierarchy);
        return game;
    }

    [Theory]
    // scene, the answer to the prompt, whether the save is wiped
    [InlineData("garage", "Cancel", false)]
    [InlineData("garage", "back", false)]
    [InlineData("garage", "Reset", true)]
    [InlineData("PlayOne", "Cancel", false)]
    [InlineData("PlayOne", "back", false)]
    [InlineData("PlayOne", "Reset", true)]
    public void ResetProgressAsksFirstAndOnlyResetWipesTheSave(string scene, string answer, bool wiped)
    {
        using var game = SettingsOpen(scene);
        var pm = game.Manager;
        game.Press(pm.SettingPanel!, "ResetSave");
        Assert.True(pm.ResetPrompt!.ActiveInHierarchy);
        Assert.Equal(950, game.Prefs.GetInt("MyMoney"));
        Assert.DoesNotContain("Data Reset Done", game.Capture.Lines);

        if (answer == "back")
        {
            game.Runtime.Input.SetKey(Key.Back, true);
            game.Tick();
            game.Runtime.Input.SetKey(Key.Back, false);
            game.Tick();
        }
        else game.Press(pm.ResetPrompt, "Box/" + answer);

        Assert.False(pm.ResetPrompt.ActiveSelf);
        Assert.Equal(wiped, !game.Prefs.HasKey("MyMoney"));
        Assert.Equal(wiped, game.Capture.Lines.Contains("Data Reset Done"));
        // Either way the player is back on the settings page they asked from.
        Assert.True(pm.SettingPanel!.ActiveInHierarchy);
        Assert.Equal(UIAnimation.SettingsScreen, UIAnimation.instance!.screenNum);
        game.AssertNoErrors();
    }
}
