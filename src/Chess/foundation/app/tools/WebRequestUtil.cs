using System.Collections;
using Platform.Net;
using Platform.Runtime;

namespace Chess.Tools;

/// <summary>One web request with a time-out, run as a timed routine.</summary>
public static class WebRequestUtil
{
    /// <summary>
    /// Waits for the request frame by frame; past the time-out it counts as failed. Calls back with
    /// the success and disposes the request in every case, also when the routine is stopped.
    /// </summary>
    public static IEnumerator DoServerRequest(HttpGet uwr, Action<bool> action, float timeOut)
    {
        try
        {
            float timer = 0f;
            bool failed = false;
            while (!uwr.IsDone)
            {
                if (timer > timeOut)
                {
                    failed = true;
                    break;
                }

                timer += Time.Delta;
                yield return null;
            }

            bool success = uwr.IsDone && uwr.Error.Length == 0 && !failed;
            action(success);
        }
        finally
        {
            uwr.Dispose();
        }
    }
}
