// The end-to-end tests run the game the way it ships, on Linux (named pipes, file modes, setpriv, Xvfb).
[assembly: System.Runtime.Versioning.SupportedOSPlatform("linux")]
