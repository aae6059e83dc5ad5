using Vorn;

namespace Piecefit.Tests.Game;

/// <summary>A popup that remembers the data of every showing.</summary>
internal sealed class RecordingPopup : Popup
{
    public List<List<object>?> Shown { get; } = new();

    public override void OnShowing(List<object>? inData) => Shown.Add(inData);
}
