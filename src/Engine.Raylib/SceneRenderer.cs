using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>Draws the enabled cameras' view of every enabled mesh renderer.</summary>
internal sealed class SceneRenderer
{
    public int LastDrawCount { get; private set; }

    public void Draw()
    {
        var camera = Rendering.Camera.Main;
        if (camera is null)
        {
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            LastDrawCount = 0;
            return;
        }

        Raylib.ClearBackground(RaylibConvert.Color(camera.Background));
        var t = camera.Transform;
        var cam = new Camera3D
        {
            Position = RaylibConvert.Point(t.Position),
            Target = RaylibConvert.Point(t.Position + t.Forward),
            Up = RaylibConvert.Direction(t.Up),
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Raylib.BeginMode3D(cam);
        int count = 0;
        var renderers = MeshRenderer.AllEnabled;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsAlive)
            {
                continue;
            }

            DrawPrimitive(r.Shape, r.Transform.LocalToWorld, r.Color);
            count++;
        }

        Raylib.EndMode3D();
        LastDrawCount = count;
    }

    private static void DrawPrimitive(PrimitiveShape shape, Matrix4x4 localToWorld, Color color)
    {
        var c = RaylibConvert.Color(color);
        var edge = RaylibConvert.Color(new Color(color.R * 0.55f, color.G * 0.55f, color.B * 0.55f, color.A));
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(RaylibConvert.Matrix(localToWorld));
        switch (shape)
        {
            case PrimitiveShape.Cube:
                Raylib.DrawCube(Vector3.Zero, 1f, 1f, 1f, c);
                Raylib.DrawCubeWires(Vector3.Zero, 1.002f, 1.002f, 1.002f, edge);
                break;
            case PrimitiveShape.Sphere:
                Raylib.DrawSphere(Vector3.Zero, 0.5f, c);
                break;
            case PrimitiveShape.Capsule:
                Raylib.DrawCapsule(new Vector3(0f, -0.5f, 0f), new Vector3(0f, 0.5f, 0f), 0.5f, 16, 8, c);
                break;
            case PrimitiveShape.Cylinder:
                Raylib.DrawCylinder(new Vector3(0f, -1f, 0f), 0.5f, 0.5f, 2f, 24, c);
                break;
            case PrimitiveShape.Plane:
                Raylib.DrawPlane(Vector3.Zero, new Vector2(10f, 10f), c);
                break;
            case PrimitiveShape.Quad:
                Raylib.DrawCube(Vector3.Zero, 1f, 1f, 0.001f, c);
                break;
        }

        Rlgl.PopMatrix();
    }
}
