namespace QuelmEngine;

/// <summary>The form fields of a download request, which the form scrambler works on.</summary>
public partial class DownloadRequest
{
    public List<FormDataEntry> formData = new();
}
