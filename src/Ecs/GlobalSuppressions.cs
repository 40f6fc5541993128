using System.Diagnostics.CodeAnalysis;

// Names that .editorconfig's naming rules would change but the game's design or a file format fixes.

[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Name fixed by the game's design", Scope = "member", Target = "~F:PicturePuzzle.Ecs.AbstractEntityIndex`2._group")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Name fixed by the game's design", Scope = "member", Target = "~F:PicturePuzzle.Ecs.ContextInfo.componentNames")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Name fixed by the game's design", Scope = "member", Target = "~F:PicturePuzzle.Ecs.ContextInfo.componentTypes")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Name fixed by the game's design", Scope = "member", Target = "~F:PicturePuzzle.Ecs.ContextInfo.name")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Name fixed by the game's design", Scope = "member", Target = "~P:PicturePuzzle.Ecs.EntityLink.entity")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Name used by the generated code", Scope = "member", Target = "~P:PicturePuzzle.Ecs.ICompoundMatcher`1.componentNames")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Looked up by its name through reflection", Scope = "member", Target = "~P:PicturePuzzle.Ecs.IContext.count")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Name fixed by the game's design", Scope = "member", Target = "~P:PicturePuzzle.Ecs.IContexts.allContexts")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Name used by the generated code", Scope = "member", Target = "~P:PicturePuzzle.Ecs.IEntity.isEnabled")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Name fixed by the game's design", Scope = "member", Target = "~P:PicturePuzzle.Ecs.IEntityIndex.name")]
