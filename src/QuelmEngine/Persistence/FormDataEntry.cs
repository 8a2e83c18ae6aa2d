using Platform.Diagnostics;

namespace QuelmEngine;

/// <summary>One form field of a download request; a field marked to be scrambled is scrambled before it is sent.</summary>
public class FormDataEntry
{
    public string key;
    public string? value;
    public bool doEncrypt;

    /// <summary>A null value is reported and the entry is still made.</summary>
    public FormDataEntry(string key, string? value, bool doEncrypt)
    {
        this.key = key;
        this.value = value;
        this.doEncrypt = doEncrypt;
        if (value is null)
        {
            Log.Error("FormDataEntry created with NULL value. Key [" + key + "]");
        }
    }
}
