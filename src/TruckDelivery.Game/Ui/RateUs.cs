using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Ui;

namespace TruckDelivery.Game.Ui;

/// <summary>How one star of the rating row looks: an icon in a colour.</summary>
public readonly record struct StarLook(string Icon, Color Color);

/// <summary>The star row of the rating prompt, left to right.</summary>
public sealed class RateUs : Component
{
    public SceneObject[] stars = [];
    public StarLook GoldStar = new("star", Color.FromHex("#ffc83d"));
    public StarLook blankStar = new("star", Color.FromHex("#3a4660"));

    /// <summary>The first <paramref name="count"/> stars gold, the rest blank.</summary>
    public void ShowStars(int count)
    {
        for (var i = 0; i < stars.Length; i++)
        {
            var image = stars[i].GetComponent<UiImage>();
            if (image == null) continue;
            var look = i < count ? GoldStar : blankStar;
            image.Icon = look.Icon;
            image.Color = look.Color;
        }
    }

    /// <summary>How many stars are gold now.</summary>
    public int GoldCount => stars.Count(s => s.GetComponent<UiImage>() is { } image && image.Color == GoldStar.Color);
}
