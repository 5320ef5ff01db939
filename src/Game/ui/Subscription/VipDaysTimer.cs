using Engine;
using Engine.Ui;
using Purchasing;

namespace UI.Subscription;

/// <summary>Writes the whole VIP days left, rounded up (2.2 days read 3); 0 while not subscribed.</summary>
public sealed class VipDaysTimer : Behaviour
{
    [Serialized] private Label? _text;
    [Serialized] private string _format = "{0}";

    /// <summary>The whole days <paramref name="remaining"/> reads as: the smallest whole number not below its total days.</summary>
    public static int WholeDays(TimeSpan remaining) => (int)MathF.Ceiling((float)remaining.TotalDays);

    public void UpdateTime()
    {
        int days = VipManager.Instance is { } vip && vip.IsSubscribed() ? WholeDays(vip.GetRemainingTime()) : 0;
        if (_text is not null)
        {
            _text.Text = TextFormat.Format(_format ?? "{0}", days);
        }
    }

    protected override void OnEnabled() => UpdateTime();
}
