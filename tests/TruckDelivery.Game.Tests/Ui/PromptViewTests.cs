/*
 * Opens each prompt, page or menu in turn during a drive and checks that no near-opaque image or
 * text covers the truck. The prompt names and two window sizes form the cases, and the name picks
 * the action that opens the prompt in the running game. The truck's meshes are then projected
 * through the main camera into one rectangle, which is compared with the rectangle of each solid
 * piece of interface. Both are measured with no tick between them, so they describe the same
 * moment.
 */
using System.Numerics;
using TruckDelivery.Engine.Input;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Ui;
using TruckDelivery.Game.Flow;
using static TruckDelivery.Game.Tests.ScreenRects;

namespace TruckDelivery.Game.Tests.Ui;

/// <summary>The truck stays in sight behind whatever the player opens over a drive.</summary>
public class PromptViewTests
{
    /// <summary>
    /// Each action expects a drive that is already under way and leaves its prompt open. The rating
    /// and reset prompts are reached through the pause page, because their buttons sit on the
    /// settings panel.
    /// </summary>
    private static readonly Dictionary<string, Action<GameHarness>> Prompts = new()
    {
        ["nothing"] = _ => { },
        ["exit menu"] = game =>
        {
            game.Runtime.Input.SetKey(Key.Back, true);
            game.Tick();
            game.Runtime.Input.SetKey(Key.Back, false);
        },
        ["pause page"] = game => game.Press(game.Manager.PlayPanel!, "PauseButton"),
        ["rating prompt"] = game =>
        {
            game.Press(game.Manager.PlayPanel!, "PauseButton");
            game.Press(game.Manager.SettingPanel!, "RateUs");
        },
        ["reset prompt"] = game =>
        {
            game.Press(game.Manager.PlayPanel!, "PauseButton");
            game.Press(game.Manager.SettingPanel!, "ResetSave");
        },
        ["time out"] = game => game.Manager.PanelSettings(PanelLayout.TimeOutOverHud),
        ["cargo destroyed"] = game => game.Manager.PanelSettings(PanelLayout.CargoDestroyedOverHud),
        ["double pay"] = game => game.Manager.DoublePromptActive(true),
        ["no video"] = game => game.Manager.NoAdNotificationActive(true),
        ["no coins"] = game => game.Manager.NoCoinPromptPanel!.SetActive(true),
    };

    public static TheoryData<string, int, int> Cases()
    {
        var cases = new TheoryData<string, int, int>();
        // Ten names times two sizes give 20 cases; a new entry in the dictionary is covered
        // without a change here.
        foreach (var prompt in Prompts.Keys)
            foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) })
                cases.Add(prompt, w, h);
        return cases;
    }

    /// <summary>The window rectangle the truck and its trailer take in the main camera's picture.</summary>
    private static RectF TruckOnScreen(GameHarness game, SceneObject truck)
    {
        var camera = Camera.Main(game.Runtime)!;
        // The bounds start inside out so that the first corner replaces both. If no renderer
        // passes the filter, the width comes out negative and the test's framing check fails.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var renderer in truck.GetComponentsInChildren<MeshRenderer>())
        {
            if (!renderer.Owner.ActiveInHierarchy || !renderer.Enabled || renderer.Mesh == null) continue;
            var (lo, hi) = renderer.Mesh.Bounds;
            for (var corner = 0; corner < 8; corner++)
            {
                // Each bit of the corner number picks low or high on one axis: corner 5 (binary
                // 101) is high X, low Y, high Z.
                var local = new Vector3((corner & 1) == 0 ? lo.X : hi.X, (corner & 2) == 0 ? lo.Y : hi.Y, (corner & 4) == 0 ? lo.Z : hi.Z);
                var p = camera.WorldToScreenPoint(renderer.Transform.TransformPoint(local), game.Runtime.Screen);
                // A point behind the camera has no meaningful place on screen and would spoil the
                // rectangle.
                Assert.True(p.Z > 0f, "part of the truck is behind the camera");
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
        }
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>Everything on screen that hides what is behind it: near-opaque images, and text.</summary>
    private static IEnumerable<SceneObject> SolidUi(GameHarness game)
    {
        foreach (var image in game.Runtime.FindObjectsOfType<UiImage>())
        {
            var alpha = image.Color.A * image.Owner.GetComponent<UiElement>()!.EffectiveAlpha;
            // A plain image counts from 0.75 up, so a half-transparent dimmer is let through,
            // while an image with an icon counts as soon as it is faintly visible. An image at 0.8
            // under a parent fade of 0.9 gives 0.72 and is skipped.
            if (image.Enabled && (alpha >= 0.75f || image.Icon != null && alpha > 0.1f)) yield return image.Owner;
        }
        foreach (var text in game.Runtime.FindObjectsOfType<UiText>())
            if (text.Enabled && !string.IsNullOrEmpty(text.Text) && text.Owner.GetComponent<UiElement>()!.EffectiveAlpha > 0.1f) yield return text.Owner;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void NothingSolidStandsBetweenThePlayerAndTheTruck(string prompt, int width, int height)
    {
        // Free drive brings the trailer along: the largest thing the chase camera frames.
        using var game = new GameHarness("PlayOne", seed: p => p.SetInt(SaveKeys.FreeMode, 2));
        game.Window(width, height);
        var pm = game.Manager;
        game.TickUntil(() => pm.PlayerControle!.canControl, 120);
        game.Tick(60);

        Prompts[prompt](game);
        game.Tick(40);
        var truck = TruckOnScreen(game, pm.playerIns!);
        // A truck out of view would overlap nothing, and the loop below would pass without proving
        // anything.
        Assert.True(truck.Width > 20f && truck.X > 0f && truck.XMax < width, $"the truck is not framed: {truck}");
        foreach (var solid in SolidUi(game))
            Assert.False(Overlap(Rect(solid), truck), $"'{solid.Transform.Parent?.Owner.Name}/{solid.Name}' hides the truck behind the {prompt} at {width}x{height}");
        game.AssertNoErrors();
    }
}
