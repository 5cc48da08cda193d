namespace HushHouse.Engine.Services;

/// <summary>Unit identifiers and SDK keys are never written to the log in full: only their last four characters.</summary>
public static class SecretMask
{
    public const int VisibleTail = 4;

    public static string Mask(string? value)
    {
        if (string.IsNullOrEmpty(value)) return "(empty)";
        if (value.Length <= VisibleTail) return new string('*', value.Length);
        return "****" + value[^VisibleTail..];
    }
}
