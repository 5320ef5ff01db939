using System.Numerics;
using System.Text.Json;
using Engine.Data;
using Engine.Rendering;

namespace App.Tests.Player;

/// <summary>
/// The hand models and the player model keep the parts the game reaches by name: the skin and the glow of a hand,
/// the body's hand slots and the markers above the hands; the left hand is the right one mirrored.
/// </summary>
public sealed class PlayerModelTests : AppTest
{
    [Fact]
    public void The_left_hand_mirrors_the_right_one_and_both_carry_skin_and_glow()
    {
        var right = SceneObject.Instantiate(AssetDatabase.Load<Prefab>("prefabs/player/HandModelRight.prefab.json").Root);
        var left = SceneObject.Instantiate(AssetDatabase.Load<Prefab>("prefabs/player/HandModelLeft.prefab.json").Root);
        Step();

        foreach (var hand in new[] { right, left })
        {
            var skin = hand.Transform.Find("Arm/Skin");
            Assert.NotNull(skin);
            var skinParts = skin!.SceneObject.GetComponentsInChildren<MeshRenderer>();
            Assert.True(skinParts.Length > 20, "the palm, four fingers and a thumb are skin");
            foreach (var glow in new[] { "Arm/PalmGlow", "Arm/BracerGem" })
            {
                Assert.NotNull(hand.Transform.Find(glow)?.SceneObject.GetComponent<MeshRenderer>());
            }
        }

        // Every part of the left hand sits where the right hand's part sits, mirrored across x; the fingers reach
        // forward from the wrist.
        var r = right.GetComponentsInChildren<MeshRenderer>();
        var l = left.GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(r.Length, l.Length);
        for (int i = 0; i < r.Length; i++)
        {
            var p = r[i].Transform.Position;
            var q = l[i].Transform.Position;
            Assert.True(Vector3.Distance(new Vector3(-p.X, p.Y, p.Z), q) < 1e-3f, $"{r[i].SceneObject.Name} is mirrored");
        }

        float reach = r.Max(m => m.Transform.Position.Z);
        Assert.InRange(reach, 0.17f, 0.3f);
    }

    [Fact]
    public void The_body_renderer_draws_the_jacket_and_each_hand_with_its_own_slot()
    {
        var player = SceneObject.Instantiate(AssetDatabase.Load<Prefab>("prefabs/player/PlayerModel.prefab.json").Root);
        Step();

        var body = player.Transform.Find("Body")!.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.Equal(3, body.MaterialCount);
        Assert.NotNull(body.Mesh);

        // The mesh file has one part per slot, in slot order: jacket, right hand, left hand.
        using var file = JsonDocument.Parse(File.ReadAllText(AssetDatabase.FullPath(body.Mesh!.AssetPath)));
        var primitives = file.RootElement.GetProperty("meshes")[0].GetProperty("primitives");
        Assert.Equal(3, primitives.GetArrayLength());
        var accessors = file.RootElement.GetProperty("accessors");
        float CentreX(int part)
        {
            var position = accessors[primitives[part].GetProperty("attributes").GetProperty("POSITION").GetInt32()];
            return (position.GetProperty("min")[0].GetSingle() + position.GetProperty("max")[0].GetSingle()) / 2;
        }

        Assert.True(CentreX(1) > 0.1f, "part 1 is the right hand");
        Assert.True(CentreX(2) < -0.1f, "part 2 is the left hand");

        var rightMarker = player.Transform.Find("RightMarker");
        var leftMarker = player.Transform.Find("LeftMarker");
        Assert.NotNull(rightMarker?.SceneObject.GetComponent<SpriteRenderer>());
        Assert.NotNull(leftMarker?.SceneObject.GetComponent<SpriteRenderer>());
        Assert.True(rightMarker!.Position.X > 0 && leftMarker!.Position.X < 0);
    }
}
