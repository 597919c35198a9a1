using TruckDelivery.Engine.Services;

namespace TruckDelivery.Game.Tests.Ui;

/// <summary>Keeps the links the game asks to open; never starts anything.</summary>
public sealed class FakeLinkOpener : ILinkOpener
{
    public List<string> Opened { get; } = new();

    public bool Open(string url)
    {
        Opened.Add(url);
        return LinkPolicy.Refusal(url) == null;
    }
}
