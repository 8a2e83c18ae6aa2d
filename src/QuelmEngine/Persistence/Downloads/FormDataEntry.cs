using Platform.Diagnostics;

namespace QuelmEngine;

/// <summary>One form field of a download request; an entry with a null value is still made, with an error.</summary>
public class FormDataEntry
{
    public string key;
    public string? value;

    /// <summary>The field is scrambled before it is sent.</summary>
    public bool doEncrypt;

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
