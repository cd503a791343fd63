namespace Tavrik.Tests; public class Placeholder {}
