using System.Numerics;
using Outpost.Host.Physics2D;
using Outpost.Host.Scene;
using Raylib_cs;

namespace Outpost.Desktop.Rendering;

// 2D colliders: the 2D world has no meshes of its own, so each active 2D collider is drawn where it lies in the XY
// plane at its object's Z, as a tinted face with a bright outline: bodies that move in warm colours, static shapes
// in grey-blue, triggers in a faint blue. The faces are blended and write no depth, so the level shows through them.
internal sealed partial class SceneRenderer
{
    private const int Circle2DSegments = 28;

    private readonly Collider2DPainter _painter2D = new();

    private void DrawColliders2D(Scene scene)
    {
        var world = scene.GetSystem<PhysicsWorld2D>();
        if (world == null || world.ColliderCount == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var colliders = world.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.IsActiveAndEnabled) continue;
            _painter2D.Begin(c);
            c.GetWorldShapes(_painter2D);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private sealed class Collider2DPainter : IShape2DSink
    {
        private float _z;
        private Color _face;
        private Color _edge;

        public void Begin(Collider2D c)
        {
            _z = c.Transform.Position.Z;
            var body = c.AttachedRigidbody;
            (_face, _edge) = c.IsTrigger ? (new Color(90, 170, 255, 45), new Color(120, 200, 255, 255))
                : body is { BodyType: not RigidbodyType2D.Static } ? (new Color(240, 150, 50, 150), new Color(255, 215, 120, 255))
                : (new Color(110, 125, 150, 150), new Color(200, 215, 235, 255));
        }

        public void Polygon(ReadOnlySpan<Vector2> corners)
        {
            Rlgl.CheckRenderBatchLimit(corners.Length * 3);
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.Color4ub(_face.R, _face.G, _face.B, _face.A);
            for (var i = 1; i + 1 < corners.Length; i++)
            {
                Vertex(corners[0]);
                Vertex(corners[i]);
                Vertex(corners[i + 1]);
            }
            Rlgl.End();
            for (var i = 0; i < corners.Length; i++) Line(corners[i], corners[(i + 1) % corners.Length]);
        }

        public void Circle(Vector2 centre, float radius)
        {
            Rlgl.CheckRenderBatchLimit(Circle2DSegments * 3);
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.Color4ub(_face.R, _face.G, _face.B, _face.A);
            for (var s = 0; s < Circle2DSegments; s++)
            {
                Vertex(centre);
                Vertex(centre + Rim(s) * radius);
                Vertex(centre + Rim(s + 1) * radius);
            }
            Rlgl.End();
            for (var s = 0; s < Circle2DSegments; s++) Line(centre + Rim(s) * radius, centre + Rim(s + 1) * radius);
        }

        public void Chain(ReadOnlySpan<Vector2> points)
        {
            for (var i = 0; i + 1 < points.Length; i++) Line(points[i], points[i + 1]);
        }

        private static Vector2 Rim(int s)
        {
            var (sin, cos) = MathF.SinCos(s * MathF.Tau / Circle2DSegments);
            return new Vector2(cos, sin);
        }

        private void Vertex(Vector2 p) => Rlgl.Vertex3f(p.X, p.Y, _z);

        private void Line(Vector2 a, Vector2 b) => Raylib.DrawLine3D(new Vector3(a, _z), new Vector3(b, _z), _edge);
    }
}
