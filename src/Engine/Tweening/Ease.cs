namespace Tinmarsh.Engine.Tweening;

/// <summary>
/// The easing curves a tween can follow: linear and the in, out and in-out variants of the classic set.
/// Configuration assets store a curve by its member name, so the names are part of the data format.
/// </summary>
public enum Ease : byte
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InElastic,
    OutElastic,
    InOutElastic,
    InBack,
    OutBack,
    InOutBack,
    InBounce,
    OutBounce,
    InOutBounce,
}
