using System.Net.NetworkInformation;
using Platform.Logging;

namespace Platform.Net;

/// <summary>Whether the machine has a network connection at all (not whether any server answers).</summary>
public static class Connectivity
{
    /// <summary>True when some interface other than loopback is up; a failing query is logged and reads false.</summary>
    public static bool IsNetworkAvailable()
    {
        try
        {
            if (!NetworkInterface.GetIsNetworkAvailable())
            {
                return false;
            }
            foreach (NetworkInterface nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus == OperationalStatus.Up
                    && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback
                    && nic.NetworkInterfaceType != NetworkInterfaceType.Tunnel)
                {
                    return true;
                }
            }
            return false;
        }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException or IOException or UnauthorizedAccessException)
        {
            Log.Error("connectivity: the query failed: " + e.Message);
            return false;
        }
    }
}
