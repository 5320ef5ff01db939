using Data.Contracts;
using Engine;
using Engine.Rendering;
using Engine.Ui;
using UpdateSys;

namespace UI.Health;

/// <summary>
/// A small world-space health bar over its owner: it faces the camera, fills with the owner's share of health and,
/// with <c>_hideOnDeath</c>, hides for good when the owner dies (only creation shows a bar).
/// </summary>
public abstract class HealthBar : Behaviour, IUpdatable
{
    [Serialized] private Image? _fillImage;
    [Serialized] private bool _showOnAwake = true;
    [Serialized] private bool _hideOnDeath = true;

    private Transform? _cameraTrm;
    private bool _isShown;

    /// <summary>Whose health is shown.</summary>
    public abstract IHealth? Owner { get; }

    public bool IsShown => _isShown;

    public virtual void OnSystemUpdate(float deltaTime)
    {
        if (_cameraTrm is { IsDestroyed: false } camera)
        {
            var direction = camera.Position - Transform.Position;
            if (direction.LengthSquared() > 1e-12f)
            {
                Transform.Forward = direction;
            }
        }

        var owner = Owner;
        if (owner is null)
        {
            return;
        }

        if (_fillImage is not null)
        {
            _fillImage.FillAmount = owner.MaxHealth > 0f ? owner.CurrentHealth / owner.MaxHealth : 0f;
        }

        if (_hideOnDeath && !owner.IsAlive)
        {
            Hide();
        }
    }

    public void Show()
    {
        SceneObject.SetActive(true);
        this.StartUpdate();
        _isShown = true;
    }

    public void Hide()
    {
        SceneObject.SetActive(false);
        this.StopUpdate();
        _isShown = false;
    }

    protected override void OnCreated()
    {
        _cameraTrm = Camera.Main?.Transform;
        if (_showOnAwake)
        {
            Show();
        }
        else
        {
            Hide();
        }
    }

    protected override void OnEnabled()
    {
        if (_isShown)
        {
            this.StartUpdate();
        }
    }

    protected override void OnDisabled()
    {
        if (_isShown)
        {
            this.StopUpdate();
        }
    }
}
