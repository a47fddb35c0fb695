using System.Numerics;
using Platform.Assets;
using Platform.Runtime;
using Platform.UI;

namespace Chess.Rewards;

/// <summary>
/// The sparks of a landed reward on an interface canvas (the 3D particle burst draws only in camera
/// passes): images fly out from the object's centre, slow down, shrink and fade, then the object
/// removes itself.
/// </summary>
public class CanvasBurst : Component
{
    public Sprite? sprite;
    public int particleCount = 14;
    public float lifetime = 0.6f;
    public float minSpeed = 250f;
    public float maxSpeed = 650f;
    public float startSize = 46f;
    public float endSize = 8f;
    public Color startColor = new(1f, 0.95f, 0.6f, 1f);
    public Color endColor = new(1f, 0.75f, 0.2f, 0f);

    private readonly List<(RectTransform Rt, Image Image, Vector2 Velocity)> sparks = [];
    private float age;
    private bool playing;

    public bool IsPlaying => playing;

    /// <summary>Emits the sparks now.</summary>
    public void Play()
    {
        for (int i = 0; i < particleCount; i++)
        {
            // Cosmetic only: the game's seeded stream is left to the rules.
            float angle = Random.Shared.NextSingle() * MathF.PI * 2f;
            float speed = minSpeed + (Random.Shared.NextSingle() * (maxSpeed - minSpeed));
            SceneObject obj = new("Spark", Owner);
            RectTransform rt = obj.AddComponent<RectTransform>();
            rt.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(startSize, startSize));
            Image image = obj.AddComponent<Image>();
            image.Sprite = sprite;
            image.Color = startColor;
            image.RaycastTarget = false;
            sparks.Add((rt, image, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed));
        }

        age = 0f;
        playing = true;
    }

    protected override void OnUpdate()
    {
        if (!playing)
        {
            return;
        }

        age += Time.Delta;
        float t = Math.Clamp(age / lifetime, 0f, 1f);
        float drag = 1f - (t * 0.85f);
        foreach ((RectTransform rt, Image image, Vector2 velocity) in sparks)
        {
            rt.AnchoredPosition += velocity * (Time.Delta * drag);
            float size = startSize + ((endSize - startSize) * t);
            rt.SetSize(size, size);
            image.Color = Color.Lerp(startColor, endColor, t);
        }

        if (t >= 1f)
        {
            playing = false;
            Owner.Destroy();
        }
    }
}
