/*
 * Checks that PlayerModel puts each hand's material into the right renderer slot and its icon on
 * that side's marker. The constructor wires a model with three materials and two child markers,
 * and each test then calls the setters or Toggle and reads the renderer and markers back.
 */
using Data.Hands;
using Data.Skins;
using Engine;
using Engine.Rendering;
using Engine.Testing;
using Player;

namespace Game.Tests.player;

public sealed class PlayerModelTests : GameTest
{
    private readonly Material _body = new() { Name = "Body" };
    private readonly Material _rightStart = new() { Name = "RightStart" };
    private readonly Material _leftStart = new() { Name = "LeftStart" };
    private readonly MeshRenderer _renderer;
    private readonly SpriteRenderer _rightSprite;
    private readonly SpriteRenderer _leftSprite;
    private readonly PlayerModel _model;

    public PlayerModelTests()
    {
        var go = new SceneObject("Model");
        // The object stays inactive while its fields are set, so code that PlayerModel runs on
        // activation finds them filled.
        go.SetActive(false);
        _renderer = go.AddComponent<MeshRenderer>();
        // Slot order matters: 0 is the body, 1 the right hand, 2 the left. The distinct starting
        // materials show which slot was left alone.
        _renderer.SharedMaterials = [_body, _rightStart, _leftStart];
        _rightSprite = Marker(go, "RightMarker");
        _leftSprite = Marker(go, "LeftMarker");
        _model = go.AddComponent<PlayerModel>()
            .Set("_renderer", _renderer)
            .Set("_rightMarkerGO", _rightSprite.SceneObject).Set("_rightMarkerSprite", _rightSprite)
            .Set("_leftMarkerGO", _leftSprite.SceneObject).Set("_leftMarkerSprite", _leftSprite);
        go.SetActive(true);
    }

    private static SpriteRenderer Marker(SceneObject parent, string name)
    {
        var go = new SceneObject(name);
        go.Transform.SetParent(parent.Transform);
        return go.AddComponent<SpriteRenderer>();
    }

    private static HandConfig Hand(Material? material, Texture? icon) =>
        new HandConfig().Set("_id", "Fire").Set("_defaultMaterial", material).Set("_powerIcon", icon);

    [Fact]
    public void A_hand_fills_its_sides_slot_and_marker_and_a_hand_or_skin_without_a_material_leaves_the_slot()
    {
        var fire = new Material { Name = "Fire" };
        var icon = new Texture("icons/fire.png", 4, 4);

        _model.SetRightHand(Hand(fire, icon));
        // With neither material nor icon, the left slot must keep _leftStart and the left marker
        // must be off.
        _model.SetLeftHand(Hand(null, null));

        Assert.Equal([_body, fire, _leftStart], _renderer.SharedMaterials);
        Assert.True(_rightSprite.SceneObject.ActiveSelf);
        Assert.Same(icon, _rightSprite.Sprite);
        Assert.False(_leftSprite.SceneObject.ActiveSelf);

        var skinned = new Material { Name = "Skinned" };
        _model.SetLeftHand(Hand(fire, icon), new HandSkinConfig().Set("_material", skinned));
        // This skin sets a colour but no material, so the right slot still holds fire, while the
        // left skin's material wins over the hand's default.
        _model.SetRightHand(Hand(fire, icon), new HandSkinConfig().Set("_color", Color.Red));

        Assert.Equal([_body, fire, skinned], _renderer.SharedMaterials);
        Assert.True(_leftSprite.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Hiding_the_model_hides_both_markers()
    {
        var icon = new Texture("icons/fire.png", 4, 4);
        _model.SetRightHand(Hand(null, icon));
        _model.SetLeftHand(Hand(null, icon));

        _model.Toggle(false);
        Assert.False(_model.SceneObject.ActiveSelf);
        // ActiveSelf ignores the parent's state, so the markers must be switched off themselves
        // and not just hidden along with the model.
        Assert.False(_rightSprite.SceneObject.ActiveSelf || _leftSprite.SceneObject.ActiveSelf);

        _model.Toggle(true);
        Assert.True(_model.SceneObject.ActiveSelf);
    }
}
