using System.Numerics;

namespace Chess.Rewards;

/// <summary>
/// Turns anchor points into a smooth sampled curve: a cubic Bezier segment between each pair of
/// neighbours whose inner control points follow the bend at each anchor. The working data are
/// statics reused by every call, so calls are made one after the other on the main thread.
/// </summary>
public static class GUIBezierPathTool
{
    public static readonly List<Vector3> anchorPointsList = [];
    public static readonly List<Vector3> anchorBiPoints = [];

    /// <summary>Per segment, its two inner control points.</summary>
    public static readonly List<(Vector3 First, Vector3 Second)> controlPointsVectors = [];

    public static float kCtrlPointToLine = 1f;
    public static float kCtrlPointToNearPoint = 1f;

    /// <summary>(n − 1) × <paramref name="segmentCnt"/> points along the curve, without the first anchor, ending on the last.</summary>
    public static Vector3[] bezierPathForPoints(Vector3[] points, int segmentCnt)
    {
        anchorPointsList.Clear();
        anchorPointsList.AddRange(points);
        if (points.Length < 2 || segmentCnt < 1)
        {
            return [.. points.Skip(1)];
        }

        CalculateControlPointsForAllAnchorPoints();
        int n = anchorPointsList.Count;
        var path = new Vector3[(n - 1) * segmentCnt];
        int k = 0;
        for (int i = 0; i < n - 1; i++)
        {
            (Vector3 c1, Vector3 c2) = controlPointsVectors[i];
            for (int j = 1; j <= segmentCnt; j++)
            {
                path[k++] = CalculateCubicBezierPoint((float)j / segmentCnt, anchorPointsList[i], c1, c2, anchorPointsList[i + 1]);
            }
        }

        return path;
    }

    /// <summary>Puts the working data and constants back to their first-use state.</summary>
    internal static void ResetForTests()
    {
        anchorPointsList.Clear();
        anchorBiPoints.Clear();
        controlPointsVectors.Clear();
        kCtrlPointToLine = 1f;
        kCtrlPointToNearPoint = 1f;
    }

    private static void CalculateControlPointsForAllAnchorPoints()
    {
        int n = anchorPointsList.Count;
        anchorBiPoints.Clear();
        for (int i = 0; i < n; i++)
        {
            // The first and last anchors wrap round; their auxiliary points are never used.
            Vector3 p = anchorPointsList[i];
            anchorBiPoints.Add(CalculateBiPointForVector(p, anchorPointsList[(i + 1) % n], anchorPointsList[(i - 1 + n) % n]));
        }

        controlPointsVectors.Clear();
        for (int i = 0; i < n - 1; i++)
        {
            controlPointsVectors.Add(CalculateControlerPointsForPosition(i));
        }
    }

    private static Vector3 CalculateBiPointForVector(Vector3 p, Vector3 next, Vector3 previous)
    {
        float toNext = Vector3.Distance(p, next);
        float toPrevious = Vector3.Distance(p, previous);
        float sum = toNext + toPrevious;
        float t = sum > 0f ? toNext / sum : 0.5f;
        return Lerp(Mid(p, next), Mid(p, previous), t);
    }

    private static (Vector3 First, Vector3 Second) CalculateControlerPointsForPosition(int i)
    {
        int n = anchorPointsList.Count;
        Vector3 p = anchorPointsList[i];
        Vector3 q = anchorPointsList[i + 1];
        Vector3 m = Mid(p, q);
        Vector3 first = i == 0
            ? p
            : ((p - anchorBiPoints[i]) * kCtrlPointToLine) + Lerp(anchorBiPoints[i], m, kCtrlPointToNearPoint);
        Vector3 second = i == n - 2
            ? q
            : ((q - anchorBiPoints[i + 1]) * kCtrlPointToLine) + Lerp(anchorBiPoints[i + 1], m, kCtrlPointToNearPoint);
        return (first, second);
    }

    private static Vector3 CalculateCubicBezierPoint(float t, Vector3 p, Vector3 c1, Vector3 c2, Vector3 q)
    {
        float u = 1f - t;
        return (u * u * u * p) + (3f * u * u * t * c1) + (3f * u * t * t * c2) + (t * t * t * q);
    }

    private static Vector3 Mid(Vector3 a, Vector3 b) => (a + b) * 0.5f;

    private static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Math.Clamp(t, 0f, 1f));
}
