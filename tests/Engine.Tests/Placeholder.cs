namespace Engine.Tests; public class Placeholder {}
