using System.Numerics;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// The score display: text meshes a short way in front of the main camera, near the top of the
/// view. Being part of the 3-D view they keep their place and size relative to the window at any
/// size, and they roll with the camera, so they stay put on screen.
/// </summary>
public static class ScoreContent
{
    public const string ScorePath = SetupGame.MainCameraPath + "/Score";
    /// <summary>The text id of the caption above the number.</summary>
    public const string LabelId = "run_score";

    // Close enough to sit in front of the tube wall above the camera, beyond the near plane.
    private const float Distance = 0.9f;
    private const float NumberSize = 0.075f;
    private const float LabelSize = 0.03f;
    // The faint copies sit a touch larger, lower and further back, for a glow behind the text.
    private const float CloneGrowth = 1.06f;
    private static readonly Vector3 CloneOffset = new(0.0025f, -0.003f, 0.002f);

    public static void Build(Scene scene)
    {
        var camera = scene.Find(SetupGame.MainCameraPath)!;
        var timer = scene.Find(SetupGame.GameControllerPath)!.GetComponent<Timer>()!;
        var cam = camera.GetComponent<Camera>()!;
        float top = Distance * MathF.Tan(cam.fieldOfView * 0.5f * MathUtil.Deg2Rad);

        var root = camera.AddChild("Score");
        root.LocalPosition = new Vector3(0f, 0f, Distance);
        var labelAt = new Vector3(0f, top * 0.86f, 0f);
        var numberAt = new Vector3(0f, top * 0.73f, 0f);

        timer.tmScore = AddText(root, "Label", labelAt, LabelSize, "", false, 101);
        timer.tmScoreClone = AddText(root, "LabelGlow", labelAt + CloneOffset, LabelSize * CloneGrowth, "", false, 100);
        root.AddComponent(new LangTextMesh { locID = LabelId, textMesh = timer.tmScore });
        root.AddComponent(new LangTextMesh { locID = LabelId, textMesh = timer.tmScoreClone });
        timer.tm = AddText(root, "Number", numberAt, NumberSize, "0", true, 101);
        timer.tmClone = AddText(root, "NumberGlow", numberAt + CloneOffset, NumberSize * CloneGrowth, "0", true, 100);
    }

    private static TextMesh AddText(SceneObject parent, string name, Vector3 at, float size, string text, bool bold, int order)
    {
        var o = parent.AddChild(name);
        o.LocalPosition = at;
        var tm = o.AddComponent(new TextMesh
        {
            characterSize = size,
            anchorX = 0.5f,
            anchorY = 0.5f,
            bold = bold,
            sortingOrder = order,
            color = ColorRGBA.White.WithAlpha(0f),
        });
        tm.text = text;
        return tm;
    }
}
