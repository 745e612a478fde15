using Zephyrine.Engine;

namespace Zephyrine.Game.Scenery.Templates;

public enum HairStyle { None, Short, Long, Bun, Spiky, Pigtails, Curly }

public enum HatStyle { None, Cap, Beanie, TopHat, Cowboy, Bow, Chef, Band }

/// <summary>How one person looks: colours, hair, hat, size.</summary>
public sealed class PersonLook
{
    public Color Skin = Color.FromHex("F5CDA7");
    public Color Shirt = Color.FromHex("3D7BD9");
    public Color Pants = Color.FromHex("3A3F4B");
    public Color Shoes = Color.FromHex("2A2A2A");
    public Color Hair = Color.FromHex("5A3A22");
    public HairStyle HairStyle = HairStyle.Short;
    public HatStyle Hat = HatStyle.None;
    public Color HatColor = Color.FromHex("E8483C");

    /// <summary>Overall height factor (1 = about 1.6 m).</summary>
    public float Size = 1f;

    /// <summary>Shoulder and body width factor.</summary>
    public float Width = 1f;

    public bool Glasses;
    public Color? Apron;
    public Color? BowTie;
}
