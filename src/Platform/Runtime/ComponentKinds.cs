using Platform.UI;

namespace Platform.Runtime;

/// <summary>
/// The kinds of component the per-frame walks (layout, hits, drawing) look for. Each object keeps
/// the set it holds, so a walk skips the search of the component list for a kind it lacks.
/// </summary>
internal static class ComponentKinds
{
    public const int CanvasKind = 1;
    public const int RectKind = 2;
    public const int GraphicKind = 4;
    public const int ClipMaskKind = 8;
    public const int AlphaGroupKind = 16;
    public const int LayoutGroupKind = 32;

    public static int Of(Component c) => c switch
    {
        Canvas => CanvasKind,
        RectTransform => RectKind,
        Graphic => GraphicKind,
        ClipMask => ClipMaskKind,
        AlphaGroup => AlphaGroupKind,
        LayoutGroup => LayoutGroupKind,
        _ => 0,
    };
}
