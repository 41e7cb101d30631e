namespace Ostravel.Engine;

/// <summary>Something drawn whose colour an animator can tint.</summary>
public interface ITintable
{
    Color Tint { get; set; }
}
