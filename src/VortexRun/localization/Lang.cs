using VortexRun.Platform;

namespace VortexRun;

/// <summary>Puts the localized text of <see cref="locID"/> on the text element of its own object.</summary>
public class Lang : SceneScript
{
    public string locID = "";

    // The desktop seam's retained text element is the TextMesh on the same object.
    public override void OnFirstFrame()
    {
        var mesh = Owner.GetComponent<TextMesh>();
        if (mesh != null) mesh.text = LangText.Of(locID);
    }
}

/// <summary>Puts the localized text of <see cref="locID"/> on <see cref="textMesh"/>.</summary>
public class LangTextMesh : SceneScript
{
    public string locID = "";
    public TextMesh? textMesh;

    public override void OnFirstFrame()
    {
        if (textMesh != null) textMesh.text = LangText.Of(locID);
    }

    protected internal override void RemapAfterCopy(CopyMap map)
    {
        if (textMesh != null) textMesh = map.Map(textMesh);
    }
}

internal static class LangText
{
    /// <summary>The text of an id; loads the table first if no start-up step has done it (Init runs once).</summary>
    public static string Of(string id)
    {
        GTXTManager.GetInstance().Init();
        return GTXTStorageLoc.Instance.Get(id);
    }
}
