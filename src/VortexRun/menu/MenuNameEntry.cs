namespace VortexRun;

// The name as the player types it: a name never confirmed is the default, which the prompt shows as a
// placeholder in the player's language for the first key to replace, instead of text typing appends to.
public sealed partial class Menu
{
    /// <summary>The default name in the player's language: the placeholder, and what Enter on it accepts.</summary>
    public string DefaultName = "";

    /// <summary>True while the keyboard is up over a default name: the field is empty and shows <see cref="DefaultName"/>.</summary>
    public bool namePlaceholder;

    /// <summary>
    /// Whether the name shown is the default and was never confirmed: the stored default stays what
    /// the profile's hash is made over, and only its caption is shown.
    /// </summary>
    public static bool NameIsUnconfirmedDefault =>
        Globals.nameChanged == 0 && Globals.playerName == Globals.defaultPlayerName;

    /// <summary>The keyboard comes up to type the name: a default name gives way to the placeholder.</summary>
    private void BeginNameEntry()
    {
        namePlaceholder = NameIsUnconfirmedDefault;
        if (namePlaceholder) Globals.playerName = "";
        StartRoutine(keyboard.Show(0.25f));
    }

    /// <summary>Enter on an untouched placeholder accepts the name it shows.</summary>
    private void TakePlaceholder()
    {
        if (namePlaceholder && Globals.playerName.Length == 0) Globals.playerName = DefaultName;
        namePlaceholder = false;
    }

    /// <summary>What a name field shows while the keyboard is not up: the default's caption for an unconfirmed default.</summary>
    public string ShownName => NameIsUnconfirmedDefault ? DefaultName : Globals.playerName;
}
