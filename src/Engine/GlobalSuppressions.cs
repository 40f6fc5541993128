using System.Diagnostics.CodeAnalysis;

// Names that .editorconfig's naming rules would change but that code outside the engine looks up by name.

[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Looked up by its name through reflection", Scope = "member", Target = "~F:PicturePuzzle.Engine.AtomicFile.beforeRename")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Looked up by its name through reflection", Scope = "member", Target = "~F:PicturePuzzle.Engine.AtomicFile.wrapWrites")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Looked up by its name through reflection", Scope = "member", Target = "~F:PicturePuzzle.Engine.AtomicFile.beforeMoveAside")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Looked up by its name through reflection", Scope = "member", Target = "~P:PicturePuzzle.Engine.CanvasRenderer.presentedCount")]
