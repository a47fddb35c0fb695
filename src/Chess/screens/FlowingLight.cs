using System.Numerics;
using Platform.Runtime;
using Platform.Tweening;
using Platform.UI;

namespace Chess.Screens;

/// <summary>
/// An endless light sweep: the highlight glides from its start to its end point, optionally fading
/// in and out on the way, rests at the start for a while and goes again, for as long as it is enabled.
/// </summary>
public class FlowingLight : Component
{
    public Vector3 Startposition;
    public Vector3 endposition;
    public Transform? guan;
    public float finishtime = 1f;
    public float delay = 1f;
    public bool Alpha;
    public Sequence? myse;

    private const float ResetSeconds = 0.0001f;

    protected override void OnEnable() => dongh();

    protected override void OnDisable()
    {
        myse?.Kill();
        myse = null;
    }

    /// <summary>Builds and starts the sweep from the start point; a running one ends first.</summary>
    public void dongh()
    {
        myse?.Kill();
        myse = Tweens.Sequence().SetTarget(this);
        if (guan == null)
        {
            return;
        }

        Transform light = guan;
        light.LocalPosition = Startposition;
        myse.Append(light.MoveLocalTo(endposition, finishtime));
        if (Alpha && light.Owner.GetComponent<Image>() is { } image)
        {
            float half = finishtime / 2f;
            myse.Insert(0f, image.FadeTo(1f, half));
            myse.Insert(half, image.FadeTo(0f, half));
        }

        // Back to the start for the rest: a step of the timeline, since the timeline redraws the
        // finished move on every frame after it.
        myse.Append(Tweens.To(() => light.LocalPosition, v => light.LocalPosition = v, Startposition, ResetSeconds).From(Startposition));
        myse.AppendInterval(delay);
        myse.SetLoops(-1, LoopMode.Restart);
    }
}
