namespace VortexRun;

/// <summary>
/// Images, labels and the name field of the menu screens. Many images are never drawn: they are
/// boxes (a rectangle and an alpha) that place a caption.
/// </summary>
public sealed class ImageCollection
{
    public Pixel whitePix = new();
    public Image blackPix = new();
    public Image screenGrad = new();
    public Image controls = new(), audio = new(), graphics = new();
    public Image sensivity = new();
    public Image gameLogo = new(), siteLogo = new();
    public Image scoreListBorder = new();
    public Image scoreHeader = new();
    public Image yourBestScore = new(), share = new();
    public TextLable mainScore = new();
    public Image bestScore = new();
    public TextLable mainBest = new();
    public PlayerNameField scorePlayerName = new();
    public TextLable label = new();
    public Image sendDisabled = new();
    public Image nameConfirm = new();
    public Image nameConfirmBg = new();
    public Indicator sendIndicator = new();
    public Image uploadingWindow = new();
    public Image uploading = new(), uploadingComp = new(), uploadingFail = new();
    public Image yourScore = new();
    public Image score = new();
    public Image name = new();
    public Image best = new();
    public Image last = new(), followUs = new();
    public Image pause = new(), quitMainMenu = new(), exit = new();
    public Image exitBlur = new();
    public Image exitLine = new();
}
