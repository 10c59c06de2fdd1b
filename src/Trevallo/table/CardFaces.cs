using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;
using Trevallo.Rules;

namespace Trevallo.Table;

/// <summary>Chooses a card picture's face and back: one back per design, thirteen faces per suit (Two … King, Ace).</summary>
public sealed class CardFaces : Behaviour
{
    public List<Sprite> backs = [];
    public List<Sprite> clubs = [];
    public List<Sprite> diamonds = [];
    public List<Sprite> hearts = [];
    public List<Sprite> spades = [];

    /// <summary>The picture slot the face is shown in.</summary>
    public Image? face;

    /// <summary>The picture slot the back is shown in.</summary>
    public Image? back;

    /// <summary>
    /// Picks the face of <paramref name="suit"/> at <paramref name="faceIndex"/> and the back at
    /// <paramref name="backIndex"/>. A back index outside the designs (a stored value from elsewhere)
    /// falls back to the first design.
    /// </summary>
    public void Setup(int faceIndex, CardSuit suit, int backIndex)
    {
        if (backIndex < 0 || backIndex >= backs.Count)
        {
            Log.Warning($"Card back {backIndex} does not exist ({backs.Count} designs); the first design is used.");
            backIndex = 0;
        }
        if (back is not null && backs.Count > 0)
            back.Sprite = backs[backIndex];
        var faces = suit switch
        {
            CardSuit.Club => clubs,
            CardSuit.Diamond => diamonds,
            CardSuit.Heart => hearts,
            _ => spades,
        };
        if (face is not null)
            face.Sprite = faces[faceIndex];
    }
}
