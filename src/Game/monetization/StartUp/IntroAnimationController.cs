using System.Collections;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Veskel.OrrinSDK.Internal.Intro;

/// <summary>
/// The start-up splash: the cards fly up from below one after another, each a little sooner than the last, and
/// settle in a stack; then the game's logo rises onto them and fades in, and the studio logo with it when the
/// publisher settings ask for one. The eye blink switches on once a logo is in.
/// </summary>
public sealed class IntroAnimationController : Behaviour
{
    /// <summary>How much sooner each card starts than the one before it.</summary>
    public const float DelayStep = 0.04f;

    /// <summary>The pause between the last card and the logo.</summary>
    public const float LogoDelay = 0.25f;

    /// <summary>How far below its place each card starts.</summary>
    public static readonly Vector2 CardStart = new(0f, -2000f);

    /// <summary>Where the logo starts, below its place.</summary>
    public static readonly Vector2 LogoStart = new(0f, -20f);

    /// <summary>The height between neighbouring cards of the stack.</summary>
    public const float CardSpacing = 40f;

    [Serialized] private RectTransform[] _cards = [];
    [Serialized] private Image? _logo;
    [Serialized] private Image? _studioLogo;
    [Serialized] private float _cardMoveDuration = 0.5f;
    [Serialized] private float _cardMoveDelay = 0.25f;
    [Serialized] private float _logoAppearenceDuration = 1f;
    [Serialized] private SceneObject? _eyeBlink;

    private WaitSeconds? _afterCards;
    private WaitSeconds? _afterFade;

    protected override void OnStarted() => StartRoutine(Play());

    private IEnumerator Play()
    {
        Time.TargetFrameRate = 120;
        if (_logo is not null)
        {
            _logo.SceneObject.SetActive(false);
            _logo.RectTransform.AnchoredPosition = LogoStart;
        }

        _studioLogo?.SceneObject.SetActive(false);
        foreach (var card in _cards)
        {
            card.AnchoredPosition = CardStart;
        }

        float delay = _cardMoveDelay;
        for (int i = 0; i < _cards.Length; i++)
        {
            StartRoutine(MoveTo(_cards[i], new Vector2(0f, -CardSpacing * i), _cardMoveDuration));
            delay -= DelayStep;
            yield return delay > 0f ? new WaitSeconds(delay) : null;
        }

        yield return _afterCards ??= new WaitSeconds(LogoDelay);

        if (_logo is not null)
        {
            _logo.SceneObject.SetActive(true);
            _logo.Alpha = 0f;
            StartRoutine(MoveTo(_logo.RectTransform, Vector2.Zero, _logoAppearenceDuration));
            StartRoutine(FadeIn(_logo));
        }

        if (_studioLogo is not null && OrrinSDKSettings.Load() is { StudioLogo: true } settings)
        {
            _studioLogo.Sprite = settings.studioLogoSprite;
            _studioLogo.SetNativeSize();
            _studioLogo.Alpha = 0f;
            StartRoutine(FadeIn(_studioLogo));
        }
    }

    /// <summary>Moves the rectangle to the target over the duration on a doubled smooth step; the last step lands on it.</summary>
    private static IEnumerator MoveTo(RectTransform rect, Vector2 target, float duration)
    {
        var start = rect.AnchoredPosition;
        float elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += Time.DeltaTime;
            float e = Ease(Math.Clamp(elapsed / duration, 0f, 1f));
            rect.AnchoredPosition = start + (target - start) * e;
            yield return null;
        }
    }

    /// <summary>The smooth step applied twice: slow out of the start, fast through the middle, slow into the end.</summary>
    public static float Ease(float t) => SmoothStep(SmoothStep(t));

    private static float SmoothStep(float x) => x * x * (3f - 2f * x);

    private IEnumerator FadeIn(Image image)
    {
        image.SceneObject.SetActive(true);
        float elapsed = 0f;
        while (elapsed < _logoAppearenceDuration)
        {
            elapsed += Time.DeltaTime;
            image.Alpha = Math.Clamp(elapsed / _logoAppearenceDuration, 0f, 1f);
            yield return null;
        }

        _eyeBlink?.SetActive(true);
        yield return _afterFade ??= new WaitSeconds(0.5f);
    }
}
