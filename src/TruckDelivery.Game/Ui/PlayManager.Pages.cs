namespace TruckDelivery.Game.Flow;

// Rating prompt and page hooks of the flow manager.
public sealed partial class PlayManager
{
    public void RatePrompt(bool active) => RateUsPanel?.SetActive(active);

    /// <summary>Back to the mode page of the garage.</summary>
    private void ModeSelectNumPage(int num) => ModeSelectPanel?.SetActive(num == 0);
}
