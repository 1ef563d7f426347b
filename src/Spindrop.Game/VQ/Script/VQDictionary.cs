namespace Spindrop.Game;

/// <summary>A fixed table of the game's texts in one language.</summary>
public interface VQDictionary
{
    void initDictionary();

    string getInfoString(IDsInfo IDString);

    string getUIButtonString(IDsUIButton IDString);
}
