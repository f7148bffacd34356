namespace HazardRide.Platform.Tween;

/// <summary>
/// Easing curves: how a tween's progress (0..1 in time) maps to progress along its value.
/// "In" curves start slowly, "Out" curves end slowly, "InOut" curves do both. Back and Elastic
/// overshoot the end (and Back In, Elastic In undershoot the start) on the way; every curve starts
/// exactly at 0 and ends exactly at 1. The flash curves blink between start and end
/// (<see cref="Easing.FlashCount"/> strokes) and come to rest on the end.
/// </summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InElastic, OutElastic, InOutElastic,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
    /// <summary>Blinks at an even pace.</summary>
    Flash,
    /// <summary>Blinks faster and faster.</summary>
    InFlash,
    /// <summary>Blinks slower and slower.</summary>
    OutFlash,
    /// <summary>Blinks slowly, fast in the middle, slowly again.</summary>
    InOutFlash,
}
