using System.Numerics;
using TruckDelivery.Engine;
using TruckDelivery.Engine.Mathematics;
using TruckDelivery.Engine.Rendering;

namespace TruckDelivery.Game.Traffic;

/// <summary>What the player's view takes in: whether a spot lies inside the main camera's picture.</summary>
public static class TrafficSight
{
    /// <summary>
    /// Inside the camera's view widened by <paramref name="marginDegrees"/> all round and by
    /// <paramref name="marginMetres"/> more at the edges (a car's size, so a car half in the
    /// picture counts); spots behind the camera are out of it.
    /// </summary>
    public static bool InView(GameRuntime runtime, Camera camera, Vector3 point, float marginDegrees = 0f, float marginMetres = 0f)
    {
        var t = camera.Transform;
        var d = point - t.Position;
        var ahead = Vector3.Dot(d, t.Forward);
        if (ahead <= 0f) return false;
        var halfV = camera.FieldOfView * 0.5f * Mathf.Deg2Rad;
        var halfH = MathF.Atan(MathF.Tan(halfV) * camera.Aspect(runtime.Screen));
        var margin = marginDegrees * Mathf.Deg2Rad;
        // Past a right angle either way the widened view takes in everything ahead.
        var tanH = MathF.Tan(MathF.Min(halfH + margin, 1.55f));
        var tanV = MathF.Tan(MathF.Min(halfV + margin, 1.55f));
        var x = MathF.Abs(Vector3.Dot(d, t.Right));
        var y = MathF.Abs(Vector3.Dot(d, t.Up));
        return x <= ahead * tanH + marginMetres && y <= ahead * tanV + marginMetres;
    }
}
