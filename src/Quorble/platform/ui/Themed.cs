namespace Quorble.Platform;

/// <summary>Something that repaints itself when another theme is painted (<see cref="Theme.Apply"/>).</summary>
public interface IThemed
{
    void Repaint(Palette p);
}

/// <summary>
/// Names the palette colour one picture or label takes. The builder puts one on everything it colours
/// from the running palette, so a theme painted later recolours screens that were built long before.
/// </summary>
public sealed class Themed : Component, IThemed
{
    public PaletteRole role;
    /// <summary>The picture or label recoloured; another one on the same object keeps its colour.</summary>
    public Component? target;

    public void Repaint(Palette p)
    {
        Color c = p[role];
        switch (target)
        {
            case Image img: img.color = c; break;
            case Label label: label.color = c; break;
        }
    }

    /// <summary>Tags <paramref name="target"/> when its colour is one of the running palette's; returns it.</summary>
    public static T Tag<T>(T target, Color color) where T : Component
    {
        if (Theme.palette.TryRoleOf(color, out PaletteRole role)) Tag(target, role);
        return target;
    }

    /// <summary>Makes <paramref name="target"/> take <paramref name="role"/> now and in every later theme.</summary>
    public static T Tag<T>(T target, PaletteRole role) where T : Component
    {
        Themed? t = null;
        IReadOnlyList<Component> comps = target.gameObject.components;
        for (int i = 0; i < comps.Count && t == null; i++)
            if (comps[i] is Themed th && ReferenceEquals(th.target, target)) t = th;
        t ??= target.gameObject.AddComponent<Themed>();
        t.role = role;
        t.target = target;
        t.Repaint(Theme.palette);
        return target;
    }
}
