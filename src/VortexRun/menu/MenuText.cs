/*
 * Sets up the text manager and looks captions up by id.
 */
namespace VortexRun;

public sealed partial class Menu
{
    private static void InitTextStore() => GTXTManager.GetInstance().Init();

    internal static string Caption(string id) => GTXTStorageLoc.Instance.Get(id);
}
