namespace ChopBelt.Desktop.Runtime;

/// <summary>The reason in a system error's message, for lines that name the file themselves.</summary>
internal static class IoText
{
    /// <summary>"No space left on device" from "No space left on device : '/dev/full'.", and so on.</summary>
    public static string Reason(Exception ex)
    {
        var message = ex.Message;
        int named = message.LastIndexOf(" : '", StringComparison.Ordinal);
        if (named > 0 && message.EndsWith('\'')) message = message[..named];
        return message.TrimEnd('.', ' ');
    }
}
