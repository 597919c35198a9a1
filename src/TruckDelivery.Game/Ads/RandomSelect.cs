using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Ui;

namespace TruckDelivery.Game.Ads;

/// <summary>The exit prompt's picture: each time the prompt shows, one of the promotions' pictures at random.</summary>
public sealed class RandomSelect : Component
{
    public Sprite[] ExitAdImage = [];
    public UiImage? ExitAd;
    /// <summary>The index shown.</summary>
    public int num;
    /// <summary>A line under the picture, one per picture.</summary>
    public UiText? ExitAdCaption;
    public string[] ExitAdText = [];
#pragma warning disable RS0030 // Another picture each time the prompt shows; tests give it a seeded source.
    public Random random = Random.Shared;
#pragma warning restore RS0030

    protected override void OnEnable()
    {
        if (ExitAdImage.Length == 0 || ExitAd == null) return;
        num = random.Next(0, ExitAdImage.Length);
        ExitAd.Sprite = ExitAdImage[num];
        if (ExitAdCaption != null && num < ExitAdText.Length) ExitAdCaption.Text = ExitAdText[num];
    }
}
