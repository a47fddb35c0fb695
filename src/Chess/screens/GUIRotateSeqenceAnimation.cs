using System.Numerics;
using Platform.Runtime;
using Platform.Tweening;
using Platform.UI;

namespace Chess.Screens;

/// <summary>
/// Plays a sequence of rotation steps on its own object, on enabling or once at the start, looped
/// or not. With <see cref="PlayOnEnable"/> and <see cref="startFromZero"/> it is a shake switched on
/// and off by enabling the component: disabling stops it and puts the object's rotation back to zero.
/// </summary>
public class GUIRotateSeqenceAnimation : Component
{
    public List<GUIRotate> allSequence = [];
    public bool PlayOnEnable;
    public bool PlayOnStart;
    public float delay;
    public bool isLoop;
    public float interval;

    /// <summary>Rounds when looping; -1 for no end.</summary>
    public int loops = -1;

    public bool finishToCompleteRotate;
    public GUIRotate? completeSequence;
    public bool startFromZero;
    public Sequence? sq;
    public RectTransform? self;

    private ScheduledCall? pending;

    protected override void OnStart()
    {
        self = RectTransform.Of(Owner);
        if (!PlayOnEnable && PlayOnStart)
        {
            PlayLater();
        }
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable)
        {
            self ??= RectTransform.Of(Owner);
            PlayLater();
        }
    }

    protected override void OnDisable()
    {
        pending?.Cancel();
        pending = null;
        if (sq == null)
        {
            return;
        }

        if (startFromZero)
        {
            Transform target = Target;
            sq.OnKill(() => target.LocalEulerAngles = Vector3.Zero);
        }

        sq.Kill();
        sq = null;
    }

    /// <summary>Builds the sequence of the steps and plays it (any running one goes first).</summary>
    public void Play()
    {
        pending = null;
        sq?.Kill();
        Transform target = Target;
        Sequence sequence = Tweens.Sequence().SetTarget(this);
        foreach (GUIRotate step in allSequence)
        {
            sequence.Append(step.Build(target));
        }

        if (isLoop)
        {
            sequence.AppendInterval(interval);
            sequence.SetLoops(loops, LoopMode.Restart);
        }

        if (finishToCompleteRotate && completeSequence != null)
        {
            GUIRotate closing = completeSequence;
            sequence.OnComplete(() => closing.Build(target));
        }

        sq = sequence;
    }

    /// <summary>Ends the sequence at its end state, running <paramref name="stopAction"/> as it dies.</summary>
    public void Stop(Action? stopAction)
    {
        pending?.Cancel();
        pending = null;
        if (sq == null)
        {
            stopAction?.Invoke();
            return;
        }

        if (stopAction != null)
        {
            sq.OnKill(stopAction);
        }

        sq.Kill(complete: true);
        sq = null;
    }

    private Transform Target => (self ?? RectTransform.Of(Owner)).Transform;

    private void PlayLater()
    {
        pending?.Cancel();
        pending = CallLater(delay, Play);
    }
}
