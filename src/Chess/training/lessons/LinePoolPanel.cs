/*
 * Lends arrows out and takes them back together: GetLine moves one from linePool, or a new one,
 * into lines, and CleanAllLine deactivates those in lines and returns them to linePool.
 */
using Platform.Runtime;

namespace Chess.Training.Lessons;

/// <summary>A chat panel with a pool of arrows of one board form: arrows put away are used again first.</summary>
public abstract class LinePoolPanel : TeachPanel
{
    public string teachLinePrefab = string.Empty;
    public List<TeachLine> lines = [];
    public Stack<TeachLine> linePool = new();

    public override TeachLine? GetLine()
    {
        TeachLine? line = null;
        // An arrow can be destroyed while it waits in the pool, so dead ones are dropped until a
        // live one turns up.
        while (line == null && linePool.Count > 0)
        {
            TeachLine pooled = linePool.Pop();
            if (!pooled.IsDestroyed)
            {
                line = pooled;
                line.Owner.SetActive(true);
            }
        }

        if (line == null)
        {
            if (teachLineRoot == null)
            {
                return null;
            }

            line = BuilderRegistry.Instantiate(teachLinePrefab, teachLineRoot).GetComponent<TeachLine>();
            if (line == null)
            {
                return null;
            }
        }

        lines.Add(line);
        return line;
    }

    public override void CleanAllLine()
    {
        foreach (TeachLine line in lines)
        {
            if (!line.IsDestroyed)
            {
                line.Owner.SetActive(false);
                linePool.Push(line);
            }
        }

        // Left in the list, these arrows would be pushed again by the next clean and could be
        // handed out twice.
        lines.Clear();
    }
}
