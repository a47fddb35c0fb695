/*
 * Switches one calendar cell between today's look and the resting look. Current starts endless
 * tweens tied to the transforms of the light and the icon. Normal and Clear end them by killing
 * whatever targets those transforms.
 */
using System.Numerics;
using Platform.Runtime;
using Platform.Tweening;
using Platform.UI;

namespace Chess.Rewards;

/// <summary>One day of the sign-in calendar: ticked when received, glowing and rocking when it is today's.</summary>
public class SignItem : Component
{
    public SceneObject? tickMask;
    public SceneObject? light;
    public RectTransform? icon;
    public SceneObject? current;

    public void SetTick(bool signin) => tickMask?.SetActive(signin);

    public void Current()
    {
        current?.SetActive(true);
        if (light != null)
        {
            light.SetActive(true);
            RectTransform glow = RectTransform.Of(light);
            // A refresh can reach a cell that is already glowing, so its old loops must end before
            // new ones start.
            Stop(glow.Transform);
            glow.Rotation = 0f;
            glow.Transform.LocalScale = Vector3.One;
            // The turn ends at -360, the same angle as 0, so each restart shows no jump; SetTarget
            // lets Stop find this tween.
            Tweens.To(() => glow.Rotation, v => glow.Rotation = v, -360f, 5f).SetEase(Ease.Linear).SetLoops(-1, LoopMode.Restart).SetTarget(glow.Transform);
            glow.Transform.ScaleTo(new Vector3(0.8f, 0.8f, 1f), 1f).SetEase(Ease.Linear).SetLoops(-1, LoopMode.Yoyo);
        }

        if (icon != null)
        {
            RectTransform rock = icon;
            Stop(rock.Transform);
            rock.Rotation = -10f;
            // Swings from -10 to 10 and back, one second for both legs.
            Tweens.To(() => rock.Rotation, v => rock.Rotation = v, 10f, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopMode.Yoyo).SetTarget(rock.Transform);
        }
    }

    public void Normal()
    {
        current?.SetActive(false);
        light?.SetActive(false);
        Clear();
    }

    /// <summary>Stops the glow and the rocking, leaving the cell at rest.</summary>
    public void Clear()
    {
        if (light != null)
        {
            // The glow keeps its last angle and scale; Current resets both.
            Stop(light.Transform);
        }

        if (icon != null)
        {
            Stop(icon.Transform);
            icon.Rotation = 0f;
        }
    }

    private static void Stop(Transform t) => Tweens.Kill(t);
}
