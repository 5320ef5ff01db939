using System.Collections;
using System.Numerics;
using Ads;
using Data;
using Data.Pets;
using Engine;
using Engine.Tweening;
using Engine.Ui;
using Pets.Preview;
using R3;
using SignalsFramework;

namespace UI.Pets;

/// <summary>
/// The popup that offers the pet found in a level for a rewarded video or a Skipit, showing it on the pet preview
/// stage. Accepting unlocks and selects the pet; rejecting asks for an interstitial. Either way the popup closes and
/// the request's callback hears the answer.
/// </summary>
public sealed class PetOfferUI : Behaviour
{
    [Serialized] private SceneObject? _root;
    [Serialized] private PetPreviewCamera? _petPreviewCamera;

    /// <summary>Placed on the preview stage behind the pet each time the offer shows.</summary>
    [Serialized] private SceneObject? _popupBackTemplate;
    [Serialized] private RewardPlacement? _acceptPlacement;
    [Serialized] private Button? _rejectBtn;
    [Serialized] private float _showDelay = 0.5f;
    [Serialized] private float _animDuration = 0.25f;

    private PetConfig? _petConfig;
    private Action<bool>? _callback;
    private SceneObject? _popupBack;
    private Routine? _showRoutine;

    /// <summary>The pet on offer, from the request until the popup closes.</summary>
    public PetConfig? PetConfig => _petConfig;

    public bool IsShown => _root is { IsDestroyed: false } root && root.ActiveSelf;

    /// <summary>Takes the request and opens the popup after a short delay; a new request replaces the pet and callback.</summary>
    public void Show(PetOfferRequest request)
    {
        _petConfig = request.PetConfig;
        _callback = request.Callback;
        StopRoutine(_showRoutine);
        _showRoutine = IsActiveAndEnabled ? StartRoutine(ShowLater()) : null;
    }

    public void Hide()
    {
        StopRoutine(_showRoutine);
        _showRoutine = null;
        // Turning the stage off also destroys the backdrop it was given.
        _petPreviewCamera?.Toggle(false);
        _popupBack = null;
        _root?.SetActive(false);
        Hub.PetOfferPopupClosed.Fire(Unit.Default);
    }

    /// <summary>Closes the offer; an accepted pet is unlocked and selected before the callback hears the answer.</summary>
    public void ProcessResult(bool accepted)
    {
        var (pet, callback) = Take();
        Hide();
        if (accepted && pet?.Id is { } id)
        {
            PetsManager.UnlockPet(id);
            PetsManager.SelectPet(id);
        }

        callback?.Invoke(accepted);
    }

    protected override void OnCreated()
    {
        _root?.SetActive(false);
        _acceptPlacement?.ReceiveReward.Subscribe(_ => ProcessResult(true)).AddTo(this);
        _rejectBtn?.OnClick.Subscribe(_ => Reject()).AddTo(this);
        Hub.OfferPet.Subscribe(Show).AddTo(this);
    }

    private void Reject()
    {
        var (_, callback) = Take();
        Hide();
        callback?.Invoke(false);
        Hub.ShowInterstitial.Fire(new InterstitialAdRequest(null, null));
    }

    /// <summary>The pet and callback of the open offer, forgotten so that a second press answers nobody twice.</summary>
    private (PetConfig? Pet, Action<bool>? Callback) Take()
    {
        var taken = (_petConfig, _callback);
        _petConfig = null;
        _callback = null;
        return taken;
    }

    private IEnumerator ShowLater()
    {
        yield return new WaitSeconds(_showDelay);
        _showRoutine = null;
        _root?.SetActive(true);
        if (_petPreviewCamera is not null)
        {
            _petPreviewCamera.Toggle(true);
            _petPreviewCamera.ChooserPetPreview(_petConfig?.Id);
            if (_popupBackTemplate is not null)
            {
                _popupBack = _petPreviewCamera.AddObjectToBackground(_popupBackTemplate);
                _popupBack.SetActive(true);
            }
        }

        if (_acceptPlacement is not null)
        {
            _acceptPlacement.IsShown = true;
            _acceptPlacement.Revise();
        }

        PopIn(_root?.Transform);
        PopIn(_popupBack?.Transform);
        Hub.PetOfferPopupShown.Fire(Unit.Default);
    }

    private void PopIn(Transform? transform)
    {
        if (transform is null)
        {
            return;
        }

        transform.LocalScale = Vector3.Zero;
        transform.TweenScale(1f, _animDuration);
    }
}
