/*
 * Decides which Jitter body carries a collider's shapes and keeps that binding current. Enqueue
 * only records a collider; Flush later unbinds and rebinds whatever is queued, so several changes
 * before a flush cost one rebuild. Bind puts a primitive on the nearest simulated RigidBody at or
 * above it, or else on one shared static body, while a mesh gets a static body of its own. Flush
 * then settles masses before joints, because joints read mass and inertia. SyncStatics moves bound
 * static shapes after their transforms without rebinding them.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using TruckDelivery.Engine.Scene;
using JBody = Jitter2.Dynamics.RigidBody;

namespace TruckDelivery.Engine.Physics;

// Colliders bound to their body or to the shared static one, and static ones that follow their transform.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Id 0 means not numbered yet; once given, an id survives every later unbind and rebind.
    /// </summary>
    private void EnsureId(Collider c)
    {
        if (c.Id == 0) c.Id = ++_nextColliderId;
    }

    internal void Enqueue(Collider c, bool rebuild = false)
    {
        EnsureId(c);
        // OR-ed, so a plain enqueue after one that asked for a rebuild does not cancel it.
        c.Rebuild |= rebuild;
        c.World = this;
        if (!c.Queued)
        {
            c.Queued = true;
            _queuedColliders.Add(c);
        }
        _needsFlush = true;
    }

    /// <summary>
    /// Takes effect at once instead of at the next flush, and leaves the queue first so that flush
    /// cannot bind the collider again.
    /// </summary>
    internal void Detach(Collider c)
    {
        if (c.Queued)
        {
            c.Queued = false;
            _queuedColliders.Remove(c);
        }
        Unbind(c);
    }

    internal void FlushIfNeeded()
    {
        if (_needsFlush) Flush();
    }

    /// <summary>
    /// The order matters: shapes are bound first because they mark bodies mass-dirty, then masses
    /// are recomputed, then existing joints are refreshed, and new joints attach last, against
    /// final masses.
    /// </summary>
    private void Flush()
    {
        _needsFlush = false;
        // Unbind does not lower this count, so the difference taken at the end is the number of
        // static shapes added by this flush, rebuilt ones included.
        var staticShapesBefore = _staticShapeCount;
        for (var i = 0; i < _queuedColliders.Count; i++)
        {
            var c = _queuedColliders[i];
            c.Queued = false;
            // Already where it belongs: leave it, so its contacts and overlaps carry on.
            if (c.Bound && !c.Rebuild && c.IsActiveAndEnabled && (c is MeshCollider || FindBody(c.Transform) == c.Body)) continue;
            // A disabled or destroyed collider gets here too: Unbind takes its shapes out and Bind
            // returns without adding any.
            c.Rebuild = false;
            Unbind(c);
            Bind(c);
        }
        _queuedColliders.Clear();
        for (var i = 0; i < _queuedWheels.Count; i++)
        {
            var w = _queuedWheels[i];
            w.Queued = false;
            BindWheel(w);
        }
        _queuedWheels.Clear();
        var massChanged = _massDirty.Count > 0;
        var centerMoved = false;
        for (var i = 0; i < _massDirty.Count; i++)
        {
            var body = _massDirty[i];
            if (body.J != null && body.MassDirty) body.RecomputeMass();
            centerMoved |= body.CenterMoved;
            body.CenterMoved = false;
        }
        _massDirty.Clear();
        if (massChanged)
            foreach (var joint in _joints)
            {
                // Anchors are stored relative to the centre of mass, so one moved centre is enough
                // to refresh them; softness depends on mass and is renewed after any mass change.
                if (centerMoved) joint.RefreshAnchors();
                joint.RefreshSoftness();
            }
        if (_jointsDirty)
        {
            _jointsDirty = false;
            foreach (var joint in _joints) joint.TryAttach(this);
        }
        if (_staticShapeCount - staticShapesBefore >= TreeRegroupBatch)
        {
            // A fixed seed keeps the tree, and with it the order of pairs, the same from run to run.
            var random = new Random(1234);
            J.DynamicTree.Optimize(random.NextDouble, 1, 0f, incremental: false);
        }
    }

    private void Bind(Collider c)
    {
        if (c.IsDestroyed || !c.IsActiveAndEnabled) return;
        var t = c.Transform;
        var scale = t.LossyScale;
        if (c is MeshCollider mesh)
        {
            BindMesh(mesh, t, scale);
            return;
        }
        var body = FindBody(t);
        var primitive = c.CreateShape(scale, out var offset, out var rotation);
        c.BoundAsTrigger = c.IsTrigger;
        // Set even when no shape comes out below, so a collider without one is not retried at each
        // flush, only when a rebuild is asked for.
        c.Bound = true;
        if (body != null)
        {
            c.Body = body;
            body.Colliders.Add(c);
            MarkMassDirty(body);
            if (primitive == null) return;
            // The collider's frame in the body's frame, in metres (the body's own scale is already in the shape).
            var bt = body.Transform;
            // For a unit quaternion the conjugate is the inverse. Example: body at (10,0,0) turned
            // 180 degrees about Y, collider at (10,0,2): the difference (0,0,2) becomes (0,0,-2)
            // in the body's frame.
            var inverse = Quaternion.Conjugate(bt.Rotation);
            var relativeRotation = Quaternion.Normalize(inverse * t.Rotation);
            var relativePosition = Vector3.Transform(t.Position - bt.Position, inverse);
            var shapeOffset = relativePosition + Vector3.Transform(offset, relativeRotation);
            var matrix = JitterMath.RotationMatrix(relativeRotation * rotation);
            var shape = new ColliderShape(c, primitive, shapeOffset, matrix, body.AppliedCenterOfMass);
            // Preserve stops Jitter from recomputing mass for each shape; the body was marked
            // dirty above and Flush does it once.
            body.J!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            AddOwnedShape(c, shape);
        }
        else
        {
            if (primitive == null) return;
            // Static primitives share one body at the origin: hundreds of bodies would each cost the solver a visit.
            StaticPose(t, offset, rotation, out var worldOffset, out var matrix);
            // Kept so that SyncStatics can work out the pose again without recreating the shape.
            c.ShapeOffset = offset;
            c.ShapeRotation = rotation;
            var shape = new ColliderShape(c, primitive, worldOffset, matrix, Vector3.Zero);
            SharedStatic.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.OnSharedStatic = true;
            c.TransformVersion = t.Version;
            t.StaticsWorld = this;
            _staticColliders.Add(c);
            AddOwnedShape(c, shape);
        }
    }

    private JBody SharedStatic
    {
        get
        {
            if (_sharedStatic != null) return _sharedStatic;
            _sharedStatic = J.CreateRigidBody();
            _sharedStatic.MotionType = MotionType.Static;
            return _sharedStatic;
        }
    }

    /// <summary>
    /// The offset turns with the transform: offset (0,0,1) at position (5,0,0), turned 180 degrees
    /// about Y, gives (5,0,-1).
    /// </summary>
    private static void StaticPose(Transform t, Vector3 offset, Quaternion rotation, out Vector3 worldOffset, out Jitter2.LinearMath.JMatrix matrix)
    {
        var worldRotation = t.Rotation;
        worldOffset = t.Position + Vector3.Transform(offset, worldRotation);
        matrix = JitterMath.RotationMatrix(worldRotation * rotation);
    }

    /// <summary>
    /// A mesh is static even below a RigidBody: c.Body stays null, which is why Flush does not
    /// compare bodies for it.
    /// </summary>
    private void BindMesh(MeshCollider c, Transform t, Vector3 scale)
    {
        c.BoundAsTrigger = c.IsTrigger;
        c.Bound = true;
        var mesh = c.BuildMesh(scale);
        if (mesh == null) return;
        var sb = CreateStaticBody(c, t);
        for (var i = 0; i < mesh.Indices.Length; i++)
        {
            var shape = new ColliderTriangle(c, mesh, i);
            sb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            AddOwnedShape(c, shape);
        }
    }

    private JBody CreateStaticBody(Collider c, Transform t)
    {
        // Pose first, then shapes.
        var sb = J.CreateRigidBody();
        sb.Tag = c;
        sb.Position = t.Position.ToJ();
        sb.Orientation = t.Rotation.ToJ();
        sb.MotionType = MotionType.Static;
        c.StaticBody = sb;
        c.TransformVersion = t.Version;
        t.StaticsWorld = this;
        _staticColliders.Add(c);
        return sb;
    }

    /// <summary>
    /// Needs c.Body set beforehand: null is what marks the shape as static, to be counted and put
    /// to rest.
    /// </summary>
    private void AddOwnedShape(Collider c, RigidBodyShape shape)
    {
        c.Shapes.Add(shape);
        _shapeOwners[shape.ShapeId] = c;
        if (c.Body != null) return;
        _staticShapeCount++;
        Rest(shape);
    }

    /// <summary>
    /// Jitter keeps static shapes among the tree's active proxies and re-checks every one of them each
    /// step. Moving shapes still find them while they rest, so a static shape only wakes when it moves.
    /// </summary>
    private void Rest(RigidBodyShape shape)
    {
        var tree = J.DynamicTree;
        if (tree.IsActive(shape)) tree.DeactivateProxy(shape);
    }

    private void Unbind(Collider c)
    {
        if (!c.Bound) return;
        var body = c.Body;
        if (body != null)
        {
            // J is null once the body has been released; there is then nothing to remove the
            // shapes from.
            if (body.J != null)
                foreach (var shape in c.Shapes) body.J.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            body.Colliders.Remove(c);
            MarkMassDirty(body);
            c.Body = null;
        }
        if (c.StaticBody != null)
        {
            // Removing the body takes its triangles along, so they are not removed one by one.
            J.Remove(c.StaticBody);
            _staticColliders.Remove(c);
            c.StaticBody = null;
        }
        if (c.OnSharedStatic)
        {
            foreach (var shape in c.Shapes) _sharedStatic!.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            _staticColliders.Remove(c);
            c.OnSharedStatic = false;
        }
        ForgetShapes(c);
        c.Bound = false;
    }

    /// <summary>
    /// Clears only the bookkeeping. The shapes must already be off their Jitter body, or that body
    /// about to be removed, since the list needed to find them is emptied here.
    /// </summary>
    private void ForgetShapes(Collider c)
    {
        foreach (var shape in c.Shapes) _shapeOwners.Remove(shape.ShapeId);
        c.Shapes.Clear();
        DropPairs(c);
    }

    // A static collider's transform changed since the last step: only then is the list walked.
    private bool _staticsMoved;

    internal void StaticMoved() => _staticsMoved = true;

    /// <summary>
    /// Carries over position and rotation only; scale is built into the shapes at bind time, so a
    /// new scale needs a rebuild.
    /// </summary>
    private void SyncStatics()
    {
        // Static colliders follow their transform when game code moves them (gates, barriers).
        if (!_staticsMoved) return;
        _staticsMoved = false;
        for (var i = 0; i < _staticColliders.Count; i++)
        {
            var c = _staticColliders[i];
            var t = c.Transform;
            if (t.Version == c.TransformVersion) continue;
            c.TransformVersion = t.Version;
            if (c.StaticBody != null)
            {
                // Moving the body moves all its triangles, which are then put back to rest.
                c.StaticBody.Position = t.Position.ToJ();
                c.StaticBody.Orientation = t.Rotation.ToJ();
                foreach (var triangle in c.Shapes) Rest(triangle);
                continue;
            }
            if (c.Shapes.Count == 0 || c.Shapes[0] is not ColliderShape shape) continue;
            StaticPose(t, c.ShapeOffset, c.ShapeRotation, out var worldOffset, out var matrix);
            // The shared body stays put, so the shape itself is moved. Its box must be recomputed
            // before the tree update, which reads it, and resting comes last because the shape has
            // just moved.
            shape.Place(worldOffset, matrix);
            shape.UpdateWorldBoundingBox();
            _world!.DynamicTree.Update(shape);
            Rest(shape);
        }
    }
}
