using System.Numerics;
using TruckDelivery.Engine.Input;
using TruckDelivery.Engine.Rendering;

namespace TruckDelivery.Engine.Ui;

public enum GuiCommandKind { Box, Label, Button, Texture, Rect }

/// <summary>One thing the immediate-mode GUI draws this frame, in window pixels (origin top left).</summary>
public readonly record struct GuiCommand(GuiCommandKind Kind, RectF Rect, string? Text, Color Color, float FontSize,
    Texture2D? Texture = null, float RotationDegrees = 0f, Vector2 Pivot = default);

/// <summary>
/// The immediate-mode GUI: components call it from their GUI step each frame to lay out boxes,
/// labels, buttons and textures in pixel rectangles; a host draws the commands over everything
/// else. A button reports a click on the frame the pointer is released inside it after being
/// pressed inside it.
/// </summary>
public sealed class ImmediateGui
{
    private readonly List<GuiCommand> _commands = new();
    private InputState? _input;
    private Vector2 _pressedAt;
    private bool _pressed;

    public IReadOnlyList<GuiCommand> Commands => _commands;

    /// <summary>When false, controls are drawn but do not react.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>When true, a full-screen page is over everything: the controls are neither drawn nor react.</summary>
    public bool Covered { get; set; }

    /// <summary>Text size in pixels for the controls that follow.</summary>
    public float FontSize { get; set; } = 12f;

    public Color ContentColor { get; set; } = Color.White;

    internal void BeginFrame(InputState input)
    {
        _commands.Clear();
        _input = input;
        FontSize = 12f;
        ContentColor = Color.White;
        if (input.GetMouseButtonDown(0))
        {
            _pressed = true;
            _pressedAt = input.PointerPosition;
        }
    }

    private void Add(GuiCommand command)
    {
        if (!Covered) _commands.Add(command);
    }

    internal void EndFrame()
    {
        if (_input != null && !_input.GetMouseButton(0)) _pressed = false;
    }

    public void Box(RectF rect, string text = "") => Add(new GuiCommand(GuiCommandKind.Box, rect, text, ContentColor, FontSize));

    public void Label(RectF rect, string text) => Add(new GuiCommand(GuiCommandKind.Label, rect, text, ContentColor, FontSize));

    /// <summary>A filled rectangle (bars, markers).</summary>
    public void DrawRect(RectF rect, Color color) => Add(new GuiCommand(GuiCommandKind.Rect, rect, null, color, FontSize));

    public void DrawTexture(RectF rect, Texture2D? texture, float rotationDegrees = 0f, Vector2 pivot = default) =>
        Add(new GuiCommand(GuiCommandKind.Texture, rect, null, ContentColor, FontSize, texture, rotationDegrees, pivot));

    public bool Button(RectF rect, string text)
    {
        Add(new GuiCommand(GuiCommandKind.Button, rect, text, ContentColor, FontSize));
        if (!Enabled || Covered || _input == null || !_pressed || !_input.GetMouseButtonUp(0)) return false;
        return rect.Contains(_pressedAt) && rect.Contains(_input.PointerPosition);
    }
}
