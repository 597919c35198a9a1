namespace TruckDelivery.Game.Flow;

// Page hooks of the flow manager.
public sealed partial class PlayManager
{
    /// <summary>Back to the mode page of the garage.</summary>
    private void ModeSelectNumPage(int num) => ModeSelectPanel?.SetActive(num == 0);
}
