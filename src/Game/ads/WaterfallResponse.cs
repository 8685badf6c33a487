namespace Vell.Ad;

/// <summary>A serializable record of texts; empty when made. Nothing in the game makes or reads one.</summary>
[Serializable]
public class WaterfallResponse
{
    public List<string> data = new();
}
