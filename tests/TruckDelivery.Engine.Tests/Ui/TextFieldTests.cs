/*
 * Drives a text field through simulated pointer, key and character input and checks its text,
 * focus, submissions and caret. xUnit constructs the class anew for each test case, so the scene,
 * the field and the list of submitted texts start fresh. A test clicks the box to focus it before
 * typing, and the helpers step the runtime after each input change so that the field sees it.
 */
using System.Numerics;
using TruckDelivery.Engine.Input;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Tests.Scene;
using TruckDelivery.Engine.Ui;

namespace TruckDelivery.Engine.Tests.Ui;

/// <summary>Typing into a text box: characters from the keyboard, Backspace, Enter, the length limit.</summary>
public sealed class TextFieldTests
{
    private readonly GameRuntime _runtime;
    private readonly UiTextField _field;
    private readonly List<string> _submitted = new();

    public TextFieldTests()
    {
        UiTextField? field = null;
        _runtime = TestKit.Build(scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<UiElement>();
            canvas.AddComponent<Canvas>();
            var box = canvas.CreateChild("Field");
            // The box covers x 100 to 400 and y 100 to 140, so (150, 120) hits it and (900, 500)
            // misses.
            box.AddComponent<UiElement>().Place(new Vector2(0, 0), new Vector2(300, 40), new Vector2(100, 100));
            box.AddComponent(new UiImage());
            var text = box.CreateChild("Text").AddComponent(new UiText());
            field = box.AddComponent(new UiTextField { Display = text, MaxLength = 6, Placeholder = "Your name" });
        });
        _field = field!;
        // Each submission is appended, so the list shows both the order and any duplicate.
        _field.Submitted += _submitted.Add;
        _runtime.Step();
    }

    /// <summary>
    /// Press and release land in separate steps, giving the UI a frame with the button down and
    /// another with it up.
    /// </summary>
    private void Click(Vector2 at)
    {
        _runtime.Input.SetPointer(at);
        _runtime.Input.SetMouseButton(0, true);
        _runtime.Step();
        _runtime.Input.SetMouseButton(0, false);
        _runtime.Step();
    }

    /// <summary>
    /// Enumerating runes passes a surrogate pair as one code point instead of two halves. The whole
    /// string arrives within a single step.
    /// </summary>
    private void Type(string text)
    {
        foreach (var rune in text.EnumerateRunes()) _runtime.Input.AddTypedCharacter(rune.Value);
        _runtime.Step();
    }

    /// <summary>
    /// The key is released and stepped again so that a second tap of the same key counts as a new
    /// press.
    /// </summary>
    private void Tap(Key key)
    {
        _runtime.Input.SetKey(key, true);
        _runtime.Step();
        _runtime.Input.SetKey(key, false);
        _runtime.Step();
    }

    [Theory]
    // what is typed, with # for Backspace; the text that results (at most 6 code units)
    [InlineData("Ada", "Ada")]
    [InlineData("Ada#", "Ad")]
    [InlineData("Ada Lovelace", "Ada Lo")]
    [InlineData("####Ada", "Ada")]
    [InlineData("Zoë\ud83d\ude9a!?", "Zoë\ud83d\ude9a!")]
    [InlineData("Abcde\ud83d\ude9a", "Abcde")]          // no room for both halves of a pair: neither goes in
    [InlineData("Ab\ud83d\ude9a#", "Ab")]              // Backspace takes a pair back whole
    [InlineData("a\u0007\u001bb\u0085c", "abc")]        // control characters are never typed
    public void TypedCharactersGoInUpToTheLimitAndBackspaceTakesThemBack(string keys, string text)
    {
        Click(new Vector2(150, 120));
        Assert.True(_field.IsFocused);
        // A Backspace goes between neighbouring pieces: "Ada#" splits into "Ada" and "", giving
        // one tap after the text. "####Ada" gives four taps on an empty field before anything is
        // typed, which must do no harm.
        var pieces = keys.Split('#');
        for (var i = 0; i < pieces.Length; i++)
        {
            if (pieces[i].Length > 0) Type(pieces[i]);
            if (i < pieces.Length - 1) Tap(Key.Backspace);
        }
        Assert.Equal(text, _field.Text);
    }

    [Fact]
    public void EnterOrAClickElsewhereEndsTypingAndHandsTheTextOn()
    {
        Click(new Vector2(150, 120));
        Type("Ada");
        Tap(Key.Enter);
        Assert.False(_field.IsFocused);
        Assert.Equal(["Ada"], _submitted);
        // Focus is gone after Enter, so these characters must not reach the field.
        Type("xyz");
        Assert.Equal("Ada", _field.Text);

        Click(new Vector2(150, 120));
        // Focusing again keeps the old text and types at its end, so "Ada" becomes "Adam".
        Type("m");
        Click(new Vector2(900, 500));
        Assert.Equal(["Ada", "Adam"], _submitted);
    }

    [Fact]
    public void HidingTheFieldEndsTypingAndTheBoxShowsThePlaceholderWhenEmpty()
    {
        Assert.Equal("Your name", _field.Display!.Text);
        Click(new Vector2(150, 120));
        Type("Al");
        // Only the start is compared, because the caret may or may not be showing at this step.
        Assert.StartsWith("Al", _field.Display.Text);
        _field.Owner.SetActive(false);
        // No step runs after the hiding, so the submission and the removal of the caret must
        // happen during SetActive itself.
        Assert.Equal(["Al"], _submitted);
        Assert.Equal("Al", _field.Display.Text);
    }

    [Fact]
    public void TheCaretBlinksWhileTypingAndGoesWhenTypingEnds()
    {
        Click(new Vector2(150, 120));
        Type("Ada");
        var shown = new HashSet<string>();
        for (var i = 0; i < 60; i++)
        {
            _runtime.Step();
            shown.Add(_field.Display!.Text);
        }
        // The set holds each distinct text seen over the 60 steps, so exactly two entries prove
        // that the caret was both shown and hidden. Sorting puts the shorter text first.
        Assert.Equal(["Ada", "Ada|"], shown.Order());
        Tap(Key.Enter);
        _runtime.Step(40);
        Assert.Equal("Ada", _field.Display!.Text);
    }
}
