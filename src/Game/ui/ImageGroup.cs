using Zephyrine.Engine;
using Zephyrine.Engine.UI;

namespace Zephyrine.Game.Ui;

/// <summary>
/// A set of images that change look together. Our renderer has no materials: an image's look is
/// its colour, so the "material" given to the group is the colour every image takes.
/// </summary>
public sealed class ImageGroup : Component
{
    public List<Image> All = new();

    public void SetMaterials(Color mat)
    {
        for (int i = 0; i < All.Count; i++)
            if (All[i] != null) All[i].Color = mat;
    }
}
