using Platform.Configuration;
using Platform.Desktop;
using Platform.Logging;

namespace Chess.Tools;

/// <summary>Hands the feedback mail to the device's mail handler.</summary>
public class TookitManager
{
    /// <summary>The support address, from the settings.</summary>
    public string contactTarget = Settings.SupportEmail;

    public void SendEmailWithImage(string title, string text, string path) =>
        ContactWithImage(path, contactTarget.Length > 0 ? [contactTarget] : [], title, text);

    /// <summary>Starts the mail with the file attached; nothing starts when the file is missing.</summary>
    public static void ContactWithImage(string path, string[] to, string title, string text)
    {
        Log.Info("ContactWithImage: text:" + text);
        if (!File.Exists(path))
        {
            Log.Info("File exist : False");
            Log.Info("File path : " + path);
            return;
        }

        Device.SendMail(to, title, text, path);
    }
}
