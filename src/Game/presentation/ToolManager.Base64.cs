using System.Text;
using KnightLane.Engine.Logging;
using KnightLane.Engine.Scripting;

public partial class ToolManager
{
    /// <summary>Stands for "+" in the transport-safe Base64 form.</summary>
    public const string PlusWord = "mingganzhifua";

    /// <summary>Stands for "/" in the transport-safe Base64 form.</summary>
    public const string SlashWord = "mingganzhifub";

    /// <summary>UTF-8 bytes of the text as standard Base64, with "+" and "/" written as words: only letters, digits and "=".</summary>
    public string Base64Encode(string value)
    {
        ArgumentNullException.ThrowIfNull(value);

        // A script's string arrives as one char per byte; the text it stands for is what gets encoded.
        string base64 = Convert.ToBase64String(Encoding.UTF8.GetBytes(LuaBytes.ForDisplay(value)));
        return base64.Replace("+", PlusWord, StringComparison.Ordinal).Replace("/", SlashWord, StringComparison.Ordinal);
    }

    /// <summary>The text of a value made by <see cref="Base64Encode"/>; an error when it is not Base64 after the words are put back.</summary>
    /// <remarks>Scripts get the text as UTF-8, the way their own texts are held, so a text round-trips byte for byte.</remarks>
    [ScriptText]
    public string Base64Decode(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        string base64 = value.Replace(PlusWord, "+", StringComparison.Ordinal).Replace(SlashWord, "/", StringComparison.Ordinal);
        Log.Info("ddd:" + base64);
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(base64);
        }
        catch (FormatException e)
        {
            throw new FormatException($"the text is not Base64: {e.Message}", e);
        }

        return Encoding.UTF8.GetString(bytes);
    }
}
