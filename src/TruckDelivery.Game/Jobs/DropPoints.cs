using System.Numerics;
using TruckDelivery.Engine.Physics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;

namespace TruckDelivery.Game.Jobs;

/// <summary>Copies of the drop-point template, placed at a job's destination.</summary>
public static class DropPoints
{
    /// <summary>
    /// A working copy of the template at <paramref name="position"/>, unrotated: its trigger volume,
    /// its drawn marker and the minimap marker, active whatever the template's own state.
    /// </summary>
    public static SceneObject Place(SceneObject template, Vector3 position)
    {
        var scene = template.Scene;
        var copy = scene.CreateObject(template.Name + " (placed)");
        copy.Tag = template.Tag;
        copy.Transform.Position = position;
        CopyParts(template, copy);
        var trigger = copy.AddComponent<DropPoinTrigger>();
        foreach (var child in template.Transform.Children)
        {
            var part = scene.CreateObject(child.Name, copy);
            part.Transform.LocalPosition = child.LocalPosition;
            part.Tag = child.Owner.Tag;
            CopyParts(child.Owner, part);
            if (template.GetComponent<DropPoinTrigger>()?.instance == child.Owner) trigger.instance = part;
        }
        return copy;
    }

    private static void CopyParts(SceneObject from, SceneObject to)
    {
        foreach (var box in from.GetComponents<BoxCollider>())
            to.AddComponent(new BoxCollider { Size = box.Size, Center = box.Center, IsTrigger = box.IsTrigger });
        foreach (var renderer in from.GetComponents<MeshRenderer>())
            to.AddComponent(new MeshRenderer { Mesh = renderer.Mesh, Material = renderer.Material });
        foreach (var marker in from.GetComponents<Engine.Ui.MiniMapMarker>())
            to.AddComponent(new Engine.Ui.MiniMapMarker { Icon = marker.Icon, Color = marker.Color, Size = marker.Size, ClampToEdge = marker.ClampToEdge });
    }
}
