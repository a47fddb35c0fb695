namespace Platform.Runtime;

/// <summary>Cleans time spans handed in by callers, so NaN or negative values cannot stall a clock.</summary>
internal static class Seconds
{
    /// <summary>Positive spans as given (infinity too: never); zero, negative and NaN as 0.</summary>
    internal static float Wait(float s) => s > 0f ? s : 0f;

    /// <summary>Positive finite spans as given; anything else as 0.</summary>
    internal static float Span(float s) => s > 0f && float.IsFinite(s) ? s : 0f;
}
