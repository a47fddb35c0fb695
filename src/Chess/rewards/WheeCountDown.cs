/*
 * Shows the time left until GameData.WheelLimit and hides its own object once that has passed.
 * Enabling the object starts the countdown routine, and the wheel event enables it again for the
 * next cooldown. The subscription lasts from creation to destruction, so a hidden label still
 * hears the event.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Chess.Foundation;
using Chess.Templates;
using Platform.Assets;
using Platform.Runtime;
using Platform.UI;

namespace Chess.Rewards;

/// <summary>The cooldown label on the home screen's wheel button: shown while a video spin's hour runs.</summary>
public class WheeCountDown : Component
{
    public Text? time;

    /// <summary>Puts the label on a wheel button; it starts shown so that it subscribes, and hides itself when no cooldown runs.</summary>
    public static WheeCountDown Attach(SceneObject button, Vector2? offset = null)
    {
        SceneObject plate = Ui.Rect(
            button,
            "WheeCountDown",
            anchor: Ui.Bottom,
            pos: offset ?? new Vector2(0f, -6f),
            size: new Vector2(150f, 48f),
            pivot: new Vector2(0.5f, 0.5f));
        Sprite? face = GameUi.Sprite("Toast");
        // Without the sprite the plate becomes a translucent black rectangle, so the text keeps a
        // backing.
        Ui.Image(plate, face, face != null ? Color.White : new Color(0f, 0f, 0f, 0.7f));
        Text text = GameUi.Text(
            plate,
            "Time",
            value: "00:00",
            fontSize: 34f,
            color: PopupKit.TimeInk,
            align: TextAnchor.MiddleCenter,
            anchor: Ui.Center,
            pos: Vector2.Zero,
            size: new Vector2(150f, 48f));
        text.Bold = true;
        WheeCountDown label = plate.AddComponent<WheeCountDown>();
        label.time = text;
        return label;
    }

    /// <summary>
    /// Activating a hidden label runs OnEnable, which starts RunTime. WheelLimit must already be in
    /// the future by then, or the first pass hides the label again.
    /// </summary>
    public void OnWheelCountDown() => Owner.SetActive(true);

    public IEnumerator RunTime()
    {
        while (true)
        {
            TimeSpan d = GameData.WheelLimit - Clock.Now;
            if (d <= TimeSpan.Zero)
            {
                Owner.SetActive(false);
                yield break;
            }

            if (time != null)
            {
                // TotalMinutes lets a full hour read 60:00; Minutes would wrap to 00.
                time.Value = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", (int)d.TotalMinutes, d.Seconds);
            }

            yield return Wait.Seconds(1f);
        }
    }

    protected override void OnCreate() => ShareEvent.OnWheelCountDown += OnWheelCountDown;

    protected override void OnEnable() => StartRoutine(RunTime());

    protected override void OnDestroy() => ShareEvent.OnWheelCountDown -= OnWheelCountDown;
}
