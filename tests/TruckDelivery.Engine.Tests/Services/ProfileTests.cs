using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Services;

namespace TruckDelivery.Engine.Tests.Services;

/// <summary>The profile's name from the system or the keyboard, and the picture painted from it.</summary>
public sealed class ProfileTests
{
    [Theory]
    [InlineData("Ada Lovelace", "Ada Lovelace")]
    [InlineData("  Ada \t\n  Lovelace  ", "Ada Lovelace")]
    [InlineData("Ada\u202eecalevoL", "AdaecalevoL")]                 // a bidi override could make a name read backwards
    [InlineData("Ada\u0000\u001b[31mRed", "Ada[31mRed")]             // controls and a terminal escape's lead
    [InlineData("Zoë Ångström", "Zoë Ångström")]
    [InlineData("Zoe\u0308", "Zoe\u0308")]                            // a letter with its combining mark stays whole
    [InlineData("\ud83d\ude9a Trucker", "\ud83d\ude9a Trucker")]      // a pair of code units is one character
    [InlineData("Maximilian Alexander von Hohenberg", "Maximilian Alexander von")]  // cut at 24, never on a space
    [InlineData("\u200b\u200b", "")]
    [InlineData(null, "")]
    public void ANameKeepsWhatCanBeShownAndAtMost24Characters(string? raw, string clean) =>
        Assert.Equal(clean, ProfileNames.Clean(raw));

    [Fact]
    public void HalfAPairOfCodeUnitsIsNoCharacter()
    {
        // Built here: a test case's text cannot carry a lone surrogate whole.
        Assert.Equal("badhalf", ProfileNames.Clean("bad" + (char)0xD800 + "half"));
        Assert.Equal("end", ProfileNames.Clean("end" + (char)0xDC00));
    }

    [Theory]
    [InlineData("ada:x:1000:1000:Ada Lovelace,Room 1,,:/home/ada:/bin/bash", 1000u, "Ada Lovelace")]
    [InlineData("ada:x:1000:1000:,,,:/home/ada:/bin/bash", 1000u, "ada")]           // no full name: the user name
    [InlineData("ada:x:1000:1000::/home/ada:/bin/bash", 1000u, "ada")]
    [InlineData("bob:x:1001:1001:Bob:/home/bob:/bin/sh\nada:x:1000:1000:Ada:/:/bin/sh", 1000u, "Ada")]
    [InlineData("bob:x:1001:1001:Bob:/home/bob:/bin/sh", 1000u, "runner")]           // not listed (a directory service)
    [InlineData("broken line\n::1000", 1000u, "runner")]
    [InlineData("ada:x:1000:1000:\u001b]0;owned\u0007Ada:/:/bin/sh", 1000u, "]0;ownedAda")]
    public void TheAccountGivesItsFullNameElseItsUserName(string passwd, uint uid, string name) =>
        Assert.Equal(name, LocalAccount.FromPasswd(passwd, uid, "runner"));

    [Fact]
    public void TheSystemAccountHasANameToShow()
    {
        var name = LocalAccount.SystemName();
        Assert.False(string.IsNullOrWhiteSpace(name));
        Assert.Equal(name, ProfileNames.Clean(name));
    }

    [Theory]
    [InlineData("Ada Lovelace", "AL")]
    [InlineData("ada", "A")]
    [InlineData("Ada King Lovelace", "AL")]
    [InlineData("Émile Zola", "EZ")]
    [InlineData("Zoë ångström", "ZA")]
    [InlineData("Łukasz Żółw", "LZ")]
    [InlineData("Emile\u0301 O\u0308zil", "EO")]      // accents as marks after the letter
    [InlineData("Ярослав", "")]          // no letter the painter draws: the outline instead
    [InlineData("Ярослав Smith", "S")]
    [InlineData("2 Fast", "2F")]
    [InlineData("", "")]
    public void ThePictureCarriesTheInitialsItCanDraw(string name, string initials) =>
        Assert.Equal(initials, AvatarPainter.Initials(name));

    [Fact]
    public void ThePictureIsADiscInTheNamesOwnColourWithClearCorners()
    {
        var ada = AvatarPainter.Paint("Ada Lovelace", 64);
        var again = AvatarPainter.Paint("Ada Lovelace", 64);
        var grace = AvatarPainter.Paint("Grace Hopper", 64);
        var guest = AvatarPainter.Paint(null, 64);
        Assert.Equal(ada.Pixels, again.Pixels);
        Assert.Equal(0f, ada.GetPixel(0, 0).A);
        Assert.Equal(0f, ada.GetPixel(63, 63).A);
        // Near the rim: the disc's colour, not a letter's.
        Assert.Equal(1f, ada.GetPixel(32, 3).A);
        Assert.NotEqual(ada.GetPixel(32, 3), grace.GetPixel(32, 3));
        // Letters are white, and there are some.
        Assert.Contains(ada.Pixels, p => p == Color.White);
        Assert.DoesNotContain(guest.Pixels, p => p == Color.White);
    }
}
