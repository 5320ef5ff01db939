using Engine;
using Hands.Preview;

namespace Pets.Preview;

/// <summary>The pet preview stage: its camera and models under one root, with room for one extra background object.</summary>
public sealed class PetPreviewCamera : Behaviour
{
    [Serialized] private SceneObject? _root;
    [Serialized] private PetPreviewChooser? _previewChooser;
    [Serialized] private Transform? _addBackgroundGOParent;
    [Serialized] private SceneObject? _addBackgroundGO;

    public PetPreviewChooser? PreviewChooser => _previewChooser;

    /// <summary>The object last added to the background, while the stage is on.</summary>
    public SceneObject? AddedBackgroundObject => _addBackgroundGO;

    public bool IsOn => _root is { IsDestroyed: false } root && root.ActiveSelf;

    protected override void OnCreated() => Toggle(false);

    /// <summary>Turns the stage on or off; turning it off destroys the object added to the background.</summary>
    public void Toggle(bool on)
    {
        _root?.SetActive(on);
        if (!on)
        {
            PreviewBackground.Remove(ref _addBackgroundGO);
        }
    }

    public void ChooserPetPreview(string? petId) => _previewChooser?.Choose(petId);

    /// <summary>Puts a copy of <paramref name="template"/> into the background and returns it.</summary>
    public SceneObject AddObjectToBackground(SceneObject template)
        => PreviewBackground.Add(ref _addBackgroundGO, _addBackgroundGOParent, template);
}
