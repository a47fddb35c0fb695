using System.Collections;
using System.Numerics;
using Chess.Foundation;
using Chess.Game;
using Chess.Templates;
using Platform.Runtime;

namespace Chess.Training;

/// <summary>The tour's dotted line from the piece to its next flag, growing one dot at a time.</summary>
public class GuideLine : Component
{
    public const float Step = 0.15f;

    public string linePrefab = GuideSceneTemplate.Dot;
    public List<SceneObject> lines = [];
    public float space = 0.4f;
    public int index;

    protected override void OnStart() => StartRoutine(LineAnim());

    /// <summary>A new line of hidden dots from the centre of <paramref name="start"/> towards <paramref name="end"/>.</summary>
    public void Guide(Point start, Point end)
    {
        Clean();
        Vector3 p = ShareClass.GetChessPosition(start);
        Vector3 q = ShareClass.GetChessPosition(end);
        Vector3 d = Vector3.Normalize(q - p);
        int n = DotCount(p, q, space);

        // Each dot faces along the line, then lies down flat on the board.
        float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        for (int i = 0; i <= n; i++)
        {
            SceneObject dot = BuilderRegistry.Instantiate(linePrefab, Owner);
            dot.SetActive(false);
            dot.Transform.LocalPosition = p + (d * space * i);
            dot.Transform.LocalEulerAngles = new Vector3(90f, yaw, 0f);
            lines.Add(dot);
        }

        index = 0;
    }

    /// <summary>Dots between the centres p and q at the given spacing, beyond the first: ⌊|q − p| / space⌋.</summary>
    public static int DotCount(Vector3 p, Vector3 q, float space) => (int)MathF.Floor((q - p).Length() / space);

    public void Clean()
    {
        foreach (SceneObject dot in lines)
        {
            dot.Destroy();
        }

        lines.Clear();
    }

    private IEnumerator LineAnim()
    {
        Wait tick = Wait.Seconds(Step);
        while (true)
        {
            yield return tick;
            if (index < lines.Count)
            {
                lines[index].SetActive(true);
                index++;
            }
            else
            {
                foreach (SceneObject dot in lines)
                {
                    dot.SetActive(false);
                }

                index = 0;
            }
        }
    }
}
