namespace Ironfield.Engine.UI;

/// <summary>Where copied text goes: the system clipboard where the host provides one, else a clipboard inside the game.</summary>
public interface IClipboardBackend
{
    string GetText();
    void SetText(string text);
}

/// <summary>The clipboard text fields copy to and paste from.</summary>
public static class Clipboard
{
    sealed class InGame : IClipboardBackend
    {
        string value = "";
        public string GetText() => value;
        public void SetText(string text) => value = text;
    }

    /// <summary>The desktop installs the system clipboard; headless runs keep one in memory.</summary>
    public static IClipboardBackend Backend { get; set; } = new InGame();

    public static string text
    {
        get
        {
            try { return Backend.GetText() ?? ""; }
            catch (Exception e)
            {
                Core.Log.Warning($"Clipboard could not be read: {e.Message}");
                return "";
            }
        }
        set
        {
            try { Backend.SetText(value ?? ""); }
            catch (Exception e) { Core.Log.Warning($"Clipboard could not be written: {e.Message}"); }
        }
    }
}
