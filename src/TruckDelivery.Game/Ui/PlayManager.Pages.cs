using TruckDelivery.Engine.Scene;
using TruckDelivery.Game.Ui;

namespace TruckDelivery.Game.Flow;

// Page hooks of the flow manager.
public sealed partial class PlayManager
{
    /// <summary>Asks before RESET PROGRESS wipes the save; closing it (CANCEL, back) keeps everything.</summary>
    public SceneObject? ResetPrompt;

    public void ResetPromptActive(bool Active) => ResetPrompt?.SetActive(Active);

    /// <summary>The reset prompt's RESET: wipes the save.</summary>
    public void ResetConfirmed()
    {
        ResetPromptActive(false);
        ResetSaveData();
    }

    /// <summary>Closes the exit menu and returns to the page that was up.</summary>
    public void ExitToGame() => UIAnimation.instance?.CloseExitMenu();

    /// <summary>Back to the mode page of the garage.</summary>
    private void ModeSelectNumPage(int num)
    {
        if (UIAnimation.instance != null) UIAnimation.instance.ModeSelectNum(num);
        else ModeSelectPanel?.SetActive(num == 0);
    }
}
