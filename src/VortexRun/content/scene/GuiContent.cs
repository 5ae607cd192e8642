using VortexRun.Platform;

namespace VortexRun;

/// <summary>The caption styles and the faces of the menus.</summary>
public static class GuiContent
{
    public const string GuiObjectName = "GUI";

    public static void Build(Scene scene)
    {
        AddGameFont(scene);
        var data = scene.Find(SetupGame.GameControllerPath)?.GetComponent<Data>();
        if (data != null) data.fonts = GuiLook.CreateFonts();
    }

    /// <summary>The object holding <see cref="GameFont"/>, with the styles at their design sizes.</summary>
    public static GameFont AddGameFont(Scene scene)
    {
        var font = new GameFont();
        GuiLook.ConfigureGameFont(font);
        scene.CreateRoot(GuiObjectName).AddComponent(font);
        return font;
    }
}
