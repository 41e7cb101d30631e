namespace Ostravel.Engine.Content;

/// <summary>How far a template file is built; a use of one that is <see cref="Building"/> is a template using itself.</summary>
internal enum TemplateState
{
    NotBuilt,
    Building,
    Built,
}
