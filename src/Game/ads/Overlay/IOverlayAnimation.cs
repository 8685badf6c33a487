namespace Vell.Ad.Utils;

/// <summary>The opening and closing animation of the ad cover overlay.</summary>
public interface IOverlayAnimation
{
    /// <summary>Run when an <see cref="Open"/> or a <see cref="Close"/> has finished.</summary>
    Action? onCompleted { get; set; }

    void Open();

    void Close();
}
