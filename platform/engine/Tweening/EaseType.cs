/*
 * Names the curves Ease.Evaluate switches on; Linear comes first, so it is the default value,
 * while Tween sets OutQuad itself.
 */
namespace Haymaker.Engine;

/// <summary>Easing curves for tweens; <see cref="Ease.Evaluate"/> gives their values.</summary>
public enum EaseType
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}
