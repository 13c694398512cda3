// The store's given operation names, kept as they were given. The naming check (IDE1006) holds
// every other name in this project to .NET style; a name belongs here only when it is given.
using System.Diagnostics.CodeAnalysis;

// PrefsStore
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Kerbrunner.Engine.Storage.PrefsStore.deleteAll")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Kerbrunner.Engine.Storage.PrefsStore.readFloat(System.String)")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Kerbrunner.Engine.Storage.PrefsStore.readInt(System.String)")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Kerbrunner.Engine.Storage.PrefsStore.readString(System.String)")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Kerbrunner.Engine.Storage.PrefsStore.writeFloat(System.String,System.Single)")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Kerbrunner.Engine.Storage.PrefsStore.writeInt(System.String,System.Int32)")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Kerbrunner.Engine.Storage.PrefsStore.writeString(System.String,System.String)")]
